using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Busway.Platform.Mathematics;
using Busway.Platform.Storage;

namespace Busway.Game.Common;

/// <summary>
/// Reads one of the game's JSON data files and checks each value as it is taken: the first
/// fault stops the read with a <see cref="ContentException"/> naming the file, the entry
/// (<c>buses[2]</c>) and the field. Every object says which fields it may have, so a misspelt
/// field is a fault instead of a default taken without a word.
/// </summary>
public sealed class ContentReader
{
    /// <summary>Far beyond any data file the game ships; a link to something huge is not read into memory.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    private ContentReader(string file)
    {
        File = file;
    }

    /// <summary>The file's name, as errors give it.</summary>
    public string File { get; }

    /// <summary>Reads <paramref name="path"/> (a regular file, UTF-8) and hands its top-level object to <paramref name="read"/>.</summary>
    public static T Load<T>(string path, Func<ContentReader, JsonElement, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var name = Path.GetFileName(path);
        var file = RegularFile.Read(path, MaxBytes);
        if (file.Bytes is not { } bytes)
        {
            throw Fail(name, file.Problem("a data file", MaxBytes));
        }

        if (JsonText.FindBadUtf8(bytes) is { } bad)
        {
            throw Fail(name, bad);
        }

        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return Parse(Encoding.UTF8.GetString(bytes, start, bytes.Length - start), name, read);
    }

    /// <summary>Reads JSON text that came from <paramref name="file"/>.</summary>
    public static T Parse<T>(string json, string file, Func<ContentReader, JsonElement, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw Fail(file, $"is {JsonText.Describe(e)}");
        }

        using (doc)
        {
            var root = doc.RootElement;
            var problem = JsonText.FindUnreadableText(root) ?? JsonText.FindRepeatedName(root);
            if (problem is not null)
            {
                throw Fail(file, problem);
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(file, "must hold one JSON object");
            }

            return read(new ContentReader(file), root);
        }
    }

    public ContentException At(string entry, string field, string message) => new(new ContentError(File, entry, field, message));

    /// <summary>Checks that <paramref name="e"/> is an object holding no field but <paramref name="fields"/>.</summary>
    public void Fields(JsonElement e, string entry, params ReadOnlySpan<string> fields)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw At(entry, string.Empty, $"must be an object, not {Show(e)}");
        }

        foreach (var p in e.EnumerateObject())
        {
            if (!fields.Contains(p.Name))
            {
                throw At(entry, p.Name, $"is not a field here (the fields are {string.Join(", ", fields.ToArray())})");
            }
        }
    }

    public bool Has(JsonElement e, string field) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Required(JsonElement e, string entry, string field) =>
        e.ValueKind != JsonValueKind.Object ? throw At(entry, string.Empty, "must be an object")
        : e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw At(entry, field, "is missing");

    public string Text(JsonElement e, string entry, string field)
    {
        var v = Required(e, entry, field);
        return v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()) ? v.GetString()! : throw At(entry, field, $"must be a non-empty text, not {Show(v)}");
    }

    public string Text(JsonElement e, string entry, string field, string fallback) => Has(e, field) ? Text(e, entry, field) : fallback;

    /// <summary>A finite number of at least <paramref name="min"/> (and above it when <paramref name="above"/>).</summary>
    public float Number(JsonElement e, string entry, string field, float? fallback = null, float min = float.MinValue, bool above = false)
    {
        if (!Has(e, field))
        {
            return fallback ?? throw Missing(e, entry, field);
        }

        return NumberOf(e.GetProperty(field), entry, field, min, above);
    }

    /// <summary>The value <paramref name="v"/> itself as a number (a list's item).</summary>
    public float NumberOf(JsonElement v, string entry, string field, float min = float.MinValue, bool above = false)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw At(entry, field, $"must be a number, not {Show(v)}");
        }

        if (above ? f <= min : f < min)
        {
            throw At(entry, field, $"must be {(above ? "above" : "at least")} {min.ToString(CultureInfo.InvariantCulture)}, not {Show(v)}");
        }

        return f;
    }

    public int Whole(JsonElement e, string entry, string field, int? fallback = null, int min = int.MinValue)
    {
        if (!Has(e, field))
        {
            return fallback ?? throw Missing(e, entry, field);
        }

        var v = e.GetProperty(field);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= min
            ? i
            : throw At(entry, field, $"must be a whole number{(min == int.MinValue ? string.Empty : $" of {min.ToString(CultureInfo.InvariantCulture)} or more")}, not {Show(v)}");
    }

    public bool Flag(JsonElement e, string entry, string field, bool fallback = false)
    {
        if (!Has(e, field))
        {
            return fallback;
        }

        var v = e.GetProperty(field);
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw At(entry, field, $"must be true or false, not {Show(v)}");
    }

    /// <summary>A list of numbers, at least <paramref name="least"/> of them.</summary>
    public float[] Numbers(JsonElement v, string entry, string field, int least = 0)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < least)
        {
            throw At(entry, field, $"must be a list of {(least > 0 ? $"at least {least} " : string.Empty)}numbers, not {Show(v)}");
        }

        var list = new float[v.GetArrayLength()];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = NumberOf(v[i], entry, $"{field}[{i}]");
        }

        return list;
    }

    public Vector3 Vector(JsonElement v, string entry, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            throw At(entry, field, $"must be [x, y, z], not {Show(v)}");
        }

        return new Vector3(NumberOf(v[0], entry, field), NumberOf(v[1], entry, field), NumberOf(v[2], entry, field));
    }

    public Vector3 Vector(JsonElement e, string entry, string field, Vector3 fallback) => Has(e, field) ? Vector(e.GetProperty(field), entry, field) : fallback;

    /// <summary>A colour as [red, green, blue] or [red, green, blue, alpha], each from 0 to 1.</summary>
    public Color Colour(JsonElement v, string entry, string field)
    {
        var n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        var parts = new float[4] { 0f, 0f, 0f, 1f };
        var ok = n is 3 or 4;
        for (var i = 0; ok && i < n; i++)
        {
            ok = v[i].ValueKind == JsonValueKind.Number && v[i].TryGetSingle(out parts[i]) && parts[i] is >= 0f and <= 1f;
        }

        return ok ? new Color(parts[0], parts[1], parts[2], parts[3]) : throw At(entry, field, $"must be a colour like [0.95, 0.42, 0.18] (each from 0 to 1, an alpha may follow), not {Show(v)}");
    }

    public Color Colour(JsonElement e, string entry, string field, Color fallback) => Has(e, field) ? Colour(e.GetProperty(field), entry, field) : fallback;

    /// <summary>Each entry of the list <paramref name="field"/> read by <paramref name="item"/>, named <c>field[i]</c> in errors.</summary>
    public List<T> List<T>(JsonElement e, string entry, string field, Func<JsonElement, string, T> item, bool required = true)
    {
        if (!Has(e, field))
        {
            return required ? throw Missing(e, entry, field) : [];
        }

        var v = e.GetProperty(field);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw At(entry, field, $"must be a list, not {Show(v)}");
        }

        var list = new List<T>(v.GetArrayLength());
        var i = 0;
        foreach (var x in v.EnumerateArray())
        {
            var at = entry.Length == 0 ? $"{field}[{i}]" : $"{entry}.{field}[{i}]";
            list.Add(item(x, at));
            i++;
        }

        return list;
    }

    private ContentException Missing(JsonElement e, string entry, string field) =>
        e.ValueKind != JsonValueKind.Object ? At(entry, string.Empty, $"must be an object, not {Show(e)}") : At(entry, field, "is missing");

    private static ContentException Fail(string file, string message) => new(new ContentError(file, string.Empty, string.Empty, message));

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
