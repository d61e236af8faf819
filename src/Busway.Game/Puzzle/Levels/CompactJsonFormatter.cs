using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// Lays JSON out for people to read and diff: two-space indents, and any object or list of plain
/// values (or an object holding only those and short lists) on one line when it fits in
/// <see cref="InlineWidth"/> characters, so a cell or a position is one line of the file.
/// </summary>
internal static class CompactJsonFormatter
{
    public const int InlineWidth = 100;

    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonNode? node)
    {
        var sb = new StringBuilder();
        Format(node, sb, 0);
        return sb.ToString();
    }

    private static void Format(JsonNode? node, StringBuilder sb, int indent)
    {
        var inline = Inline(node);
        if (inline is not null && indent * 2 + inline.Length <= InlineWidth)
        {
            sb.Append(inline);
            return;
        }

        var pad = new string(' ', (indent + 1) * 2);
        switch (node)
        {
            case JsonObject o:
                sb.Append("{\n");
                var i = 0;
                foreach (var (key, value) in o)
                {
                    sb.Append(pad).Append(JsonValue.Create(key).ToJsonString(ValueOptions)).Append(": ");
                    Format(value, sb, indent + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }

                sb.Append(' ', indent * 2).Append('}');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (var k = 0; k < a.Count; k++)
                {
                    sb.Append(pad);
                    Format(a[k], sb, indent + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }

                sb.Append(' ', indent * 2).Append(']');
                break;
            default:
                sb.Append(node?.ToJsonString(ValueOptions) ?? "null");
                break;
        }
    }

    // One line for containers of plain values (and objects holding only those and short lists).
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0)
                {
                    return "{}";
                }

                var parts = new List<string>();
                foreach (var (key, value) in o)
                {
                    if (value is JsonObject || (value is JsonArray arr && arr.Any(x => x is JsonObject or JsonArray)))
                    {
                        return null;
                    }

                    parts.Add($"{JsonValue.Create(key).ToJsonString(ValueOptions)}: {Inline(value)}");
                }

                return "{ " + string.Join(", ", parts) + " }";
            case JsonArray a:
                if (a.Count == 0)
                {
                    return "[]";
                }

                if (a.Any(x => x is JsonObject or JsonArray))
                {
                    return null;
                }

                return "[" + string.Join(", ", a.Select(x => x?.ToJsonString(ValueOptions) ?? "null")) + "]";
            default:
                return node?.ToJsonString(ValueOptions) ?? "null";
        }
    }
}
