using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Busway.Platform.Storage;

/// <summary>
/// The settings file format: typed, sorted and indented so a person can read and edit it.
/// <code>
/// { "version": 1, "values": { "coins": { "int": 100 }, "volume": { "float": 0.5 }, "name": { "string": "Ana" } } }
/// </code>
/// Floats are written in their shortest exact form; the three non-finite floats, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Names and texts stay readable in the file (no \u00e9 for é); the file is never
        // embedded in HTML, which is all the stricter encoder guards against.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    /// <summary>
    /// The largest settings file read: far beyond any real save, small enough that a link to
    /// a huge file or a device cannot take the game's memory.
    /// </summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>Writes the entries, which must be sorted by key (ordinal) and each key once.</summary>
    public static void Write(IBufferWriter<byte> output, ReadOnlySpan<KeyValuePair<string, SettingValue>> values)
    {
        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case SettingKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber("float", value.Float);
                    break;
                case SettingKind.Float:
                    writer.WriteString("float", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteString("string", value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        output.Write("\n"u8);
    }

    /// <summary>
    /// Reads a whole file's bytes; on failure says what is wrong with the file, for a person. A
    /// sound file may still hold keys whose values cannot be taken as written: those are listed in
    /// <paramref name="damaged"/> (with the value each takes instead, if any), and every other key
    /// is read as usual.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out SortedDictionary<string, SettingValue> values, out string problem, out List<SettingDamage> damaged)
    {
        values = new SortedDictionary<string, SettingValue>(StringComparer.Ordinal);
        damaged = [];
        problem = "";
        var span = bytes.Span;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // Some editors put a byte-order mark in front; it is not damage.
            bytes = bytes[3..];
            span = bytes.Span;
        }

        if (span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        if (JsonText.FindBadUtf8(span) is { } badBytes)
        {
            problem = badBytes;
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException ex)
        {
            problem = JsonText.Describe(ex);
            return false;
        }

        using (document)
        {
            // Two "values" objects, or a key twice, would otherwise quietly keep the last one,
            // and the next save would drop the rest along with the good backup: that is damage.
            if ((JsonText.FindUnreadableText(document.RootElement) ?? JsonText.FindRepeatedName(document.RootElement)) is { } bad)
            {
                problem = bad;
                return false;
            }

            return TryRead(document.RootElement, values, damaged, out problem);
        }
    }

    private static bool TryRead(JsonElement root, SortedDictionary<string, SettingValue> values, List<SettingDamage> damaged, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"wrong shape: the top level is {Describe(root.ValueKind)}, not an object";
            return false;
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
        {
            problem = "wrong shape: no \"version\" number at the top level";
            return false;
        }

        if (!version.TryGetInt32(out var v) || v != Version)
        {
            problem = $"unsupported version {version.GetRawText()} (this game reads version {Version})";
            return false;
        }

        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            problem = "wrong shape: no \"values\" object at the top level";
            return false;
        }

        foreach (var entry in entries.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out var value, out var why))
            {
                values.Add(entry.Name, value);
                continue;
            }

            // One bad value is damage of its key alone: the others are sound and are kept.
            var replacement = Nearest(entry.Value);
            damaged.Add(new SettingDamage(entry.Name, JsonText.Compact(entry.Value), why, replacement));
            if (replacement is { } near)
            {
                values.Add(entry.Name, near);
            }
        }

        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out SettingValue value, out string why)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            why = $"expected {{\"int\"|\"float\"|\"string\": value}}, found {Describe(element.ValueKind)}";
            return false;
        }

        var count = 0;
        JsonProperty typed = default;
        foreach (var property in element.EnumerateObject())
        {
            typed = property;
            count++;
        }

        if (count != 1)
        {
            why = $"expected exactly one of \"int\", \"float\" or \"string\", found {count} entries";
            return false;
        }

        var raw = typed.Value;
        switch (typed.Name)
        {
            case "int":
                if (raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i))
                {
                    value = SettingValue.Of(i);
                    why = "";
                    return true;
                }

                why = "the int is not a whole 32-bit number";
                return false;

            case "float":
                if (raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = SettingValue.Of(f);
                    why = "";
                    return true;
                }

                if (raw.ValueKind == JsonValueKind.String && raw.GetString() is "NaN" or "Infinity" or "-Infinity")
                {
                    value = SettingValue.Of(raw.GetString() switch
                    {
                        "NaN" => float.NaN,
                        "Infinity" => float.PositiveInfinity,
                        _ => float.NegativeInfinity,
                    });
                    why = "";
                    return true;
                }

                why = "the float is not a finite 32-bit number or \"NaN\"/\"Infinity\"/\"-Infinity\"";
                return false;

            case "string":
                if (raw.ValueKind == JsonValueKind.String)
                {
                    value = SettingValue.Of(raw.GetString()!);
                    why = "";
                    return true;
                }

                why = "the string is not a JSON string";
                return false;

            default:
                why = $"unknown type \"{typed.Name}\" (expected \"int\", \"float\" or \"string\")";
                return false;
        }
    }

    /// <summary>
    /// The value a damaged entry is nearest to, when it has one: a number for "int" that is not
    /// a whole 32-bit number is rounded and held to the int range (2.5 reads 3, 1e308 reads
    /// 2147483647); a number for "float" beyond the float range is held to it. Anything else
    /// (a text for a number, an unknown type) has no nearest value.
    /// </summary>
    private static SettingValue? Nearest(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        JsonProperty only = default;
        var count = 0;
        foreach (var property in element.EnumerateObject())
        {
            only = property;
            count++;
        }

        if (count != 1 || only.Value.ValueKind != JsonValueKind.Number)
        {
            return null;
        }

        var raw = only.Value;
        var negative = raw.GetRawText().StartsWith('-');
        var number = raw.TryGetDouble(out var d) && double.IsFinite(d) ? d : negative ? double.NegativeInfinity : double.PositiveInfinity;
        return only.Name switch
        {
            "int" => SettingValue.Of((int)Math.Clamp(Math.Round(number, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue)),
            "float" => SettingValue.Of((float)Math.Clamp(number, float.MinValue, float.MaxValue)),
            _ => null,
        };
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "an object",
    };
}
