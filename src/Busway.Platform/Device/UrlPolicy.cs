using System.Text;

namespace Busway.Platform.Device;

internal static class UrlPolicy
{
    /// <summary>
    /// Only absolute http/https addresses with a host are ever handed to the system opener;
    /// anything else (file:, javascript:, relative paths, shell text) could run or reveal
    /// something on the player's machine.
    /// </summary>
    public static bool TryAccept(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>The address as it may appear in a log line: quoted, control characters escaped.</summary>
    public static string Quote(string? url)
    {
        if (url is null)
        {
            return "(null)";
        }

        var sb = new StringBuilder(url.Length + 2);
        sb.Append('\'');
        foreach (var c in url.Length > 200 ? url[..200] + "…" : url)
        {
            if (char.IsControl(c))
            {
                sb.Append($"\\u{(int)c:x4}");
            }
            else
            {
                sb.Append(c);
            }
        }

        sb.Append('\'');
        return sb.ToString();
    }
}
