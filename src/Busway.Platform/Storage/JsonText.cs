using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Busway.Platform.Storage;

/// <summary>
/// Finds text in a JSON file that cannot be read back as a .NET string: bytes that are not
/// UTF-8, or an escape such as "\ud800" that names half a character. The JSON reader accepts
/// both and only fails when the text is asked for, so files are checked here first and such a
/// file is damage like any other.
/// </summary>
public static class JsonText
{
    /// <summary>Null when every byte is UTF-8; otherwise where the first bad byte is, for a person.</summary>
    public static string? FindBadUtf8(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length)
        {
            var status = Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed);
            if (status != System.Buffers.OperationStatus.Done)
            {
                var (line, position) = LineAndPosition(bytes, offset);
                return $"byte 0x{bytes[offset]:X2} at line {line}, position {position} is not UTF-8 text";
            }

            offset += consumed;
        }

        return null;
    }

    /// <summary>
    /// Null when every name and string in the document reads as text; otherwise which one does
    /// not, shown as written in the file (cut to a readable length).
    /// </summary>
    public static string? FindUnreadableText(JsonElement root) => Find(root, "");

    /// <summary>
    /// Null when no object in the document names a field twice; otherwise which name and where.
    /// The reader would keep the last one silently. Call after <see cref="FindUnreadableText"/>.
    /// </summary>
    public static string? FindRepeatedName(JsonElement element, string where = "")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (!seen.Add(property.Name))
                    {
                        return $"\"{Cut(property.Name)}\" appears twice {(where.Length == 0 ? "at the top level" : $"in \"{Cut(where)}\"")}";
                    }

                    if (FindRepeatedName(property.Value, where.Length == 0 ? property.Name : $"{where}.{property.Name}") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FindRepeatedName(item, $"{where}[{i++}]") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A reader's error for a person: "not valid JSON at line 3, position 14: …". The reader's own
    /// message ends with "LineNumber: 2 | BytePositionInLine: 13", counted from zero; people count
    /// lines and places in a line from one.
    /// </summary>
    public static string Describe(JsonException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = exception.Message;
        foreach (var marker in new[] { " Path:", " LineNumber:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }
        }

        message = message.TrimEnd(' ', '.', '|');
        return exception.LineNumber is { } line
            ? $"not valid JSON at line {line + 1}, position {(exception.BytePositionInLine ?? 0) + 1}: {message}"
            : $"not valid JSON: {message}";
    }

    /// <summary>A value as one line of JSON (no indentation), cut to a readable length, for a message.</summary>
    public static string Compact(JsonElement element)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            element.WriteTo(writer);
        }

        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return text.Length > 60 ? text[..60] + "…" : text;
    }

    private static string? Find(JsonElement element, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"the name {Cut(property.ToString())}{In(where)} is not valid text (half of a character pair)";
                    }

                    if (Find(property.Value, where.Length == 0 ? name : $"{where}.{name}") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (Find(item, $"{where}[{i++}]") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return $"the text {Cut(element.GetRawText())}{In(where)} is not valid text (half of a character pair)";
                }

            default:
                return null;
        }
    }

    private static string In(string where) => where.Length == 0 ? "" : $" in \"{Cut(where)}\"";

    private static string Cut(string text) => text.Length > 40 ? text[..40] + "…" : text;

    private static (int Line, int Position) LineAndPosition(ReadOnlySpan<byte> bytes, int offset)
    {
        var before = bytes[..offset];
        var line = before.Count((byte)'\n') + 1;
        var lastBreak = before.LastIndexOf((byte)'\n');
        return (line, offset - lastBreak);
    }
}
