namespace Busway.Platform.Services.RemoteConfig;

/// <summary>
/// Where the remote configuration document comes from: an http/https address or a file. The text
/// form leaves out anything an address may carry beyond host and path (a user, a password, a
/// query with a key), so it can go into the log.
/// </summary>
public sealed class RemoteConfigSource
{
    private RemoteConfigSource(Uri? address, string? file, string? error)
    {
        Address = address;
        File = file;
        Error = error;
    }

    public Uri? Address { get; }

    public string? File { get; }

    /// <summary>Why the text given was not a usable source (it then fetches nothing).</summary>
    public string? Error { get; }

    public bool IsHttp => Address is not null;

    public static RemoteConfigSource FromFile(string path) => new(null, Path.GetFullPath(path), null);

    /// <summary>Reads what the command line or the environment gave: an http(s) address or a file path.</summary>
    public static RemoteConfigSource Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
        {
            return new RemoteConfigSource(null, null, "the remote configuration source is empty");
        }

        if (trimmed.Contains("://", StringComparison.Ordinal))
        {
            if (Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) &&
                (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            {
                return new RemoteConfigSource(uri, null, null);
            }

            return new RemoteConfigSource(null, null, $"the remote configuration address {Redact(trimmed)} is not an http:// or https:// address");
        }

        return FromFile(trimmed);
    }

    /// <summary>
    /// What keeps this source from being read at all, or null. Whether a file is there (and is a
    /// regular file) is found when it is read, so the fetch's one failure line says it.
    /// </summary>
    public string? Problem() => Error;

    public override string ToString() => Address is not null ? Redact(Address) : File ?? "(none)";

    /// <summary>Scheme, host, port and path only.</summary>
    internal static string Redact(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private static string Redact(string text)
    {
        var cut = text.IndexOfAny(['?', '#', '@']);
        return cut < 0 ? text : text[..cut] + "…";
    }
}
