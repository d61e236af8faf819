/*
 * Turns one JSON object into typed values, and stops at the first problem with a
 * PuzzleLevelException that carries the file, entry and field. Callers ask for fields by name;
 * each getter goes through TryGet, which notes the name and treats an absent field and a JSON null
 * alike. Object and List make a child reader for each nested object, with a longer entry path, and
 * call Done on it once the callback returns. Code that creates a reader itself must call Done
 * after its last read, or unknown fields go unreported.
 */
using System.Numerics;
using System.Text.Json;
using Busway.Game.Common;
using Busway.Platform.Mathematics;

namespace Busway.Game.Puzzle.Levels;

/// <summary>Reads the fields of one JSON object, remembering which were read so the rest can be reported.</summary>
internal sealed class JsonFieldReader
{
    private readonly string _fileName;
    private readonly JsonElement _element;
    /// <summary>
    /// Names asked for, present or not, so Done can also list them as the known fields. Matching is
    /// case-sensitive.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFieldReader(string fileName, JsonElement element, string entry)
    {
        // Set before the check below, because ErrorAt reads it when the constructor throws.
        _fileName = fileName;
        Entry = entry;
        if (element.ValueKind != JsonValueKind.Object)
        {
            var (e, f) = Split(entry);
            throw ErrorAt(e, f, $"expected an object {{ ... }}, found {Describe(element)}");
        }

        _element = element;
    }

    public string Entry { get; }

    /// <summary>
    /// Cuts at the last dot so that an entry of the wrong kind is itself named as the field:
    /// "a.b[2]" gives entry "a" and field "b[2]", while "a" gives an empty entry.
    /// </summary>
    private static (string Entry, string Field) Split(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? (string.Empty, path) : (path[..dot], path[(dot + 1)..]);
    }

    private bool TryGet(string field, out JsonElement value)
    {
        // Recorded before the lookup, so an optional field that is absent still counts as known in
        // Done's hint.
        _read.Add(field);
        return _element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private PuzzleLevelException Error(string field, string message) => ErrorAt(Entry, field, message);

    private PuzzleLevelException ErrorAt(string entry, string field, string message) =>
        new(new PuzzleLevelError(_fileName, entry, field, message));

    private PuzzleLevelException Missing(string field) => Error(field, "missing; this field is required");

    /// <summary>
    /// The default covers only an absent or null field. A value such as 2.5, or 3000000000, which
    /// overflows an int, is an error and is not rounded or clamped.
    /// </summary>
    public int Int(string field, int defaultValue, bool required = false)
    {
        if (!TryGet(field, out var v))
        {
            return required ? throw Missing(field) : defaultValue;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            return i;
        }

        throw Error(field, $"expected a whole number, found {Describe(v)}");
    }

    public float Float(string field, float defaultValue)
    {
        if (!TryGet(field, out var v))
        {
            return defaultValue;
        }

        // A number beyond float's range, such as 1e50, can parse as infinity, so the finite check
        // is what rejects it.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return f;
        }

        throw Error(field, $"expected a number, found {Describe(v)}");
    }

    public bool Bool(string field, bool defaultValue)
    {
        if (!TryGet(field, out var v))
        {
            return defaultValue;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, $"expected true or false, found {Describe(v)}"),
        };
    }

    public string? String(string field, bool required = false)
    {
        if (!TryGet(field, out var v))
        {
            return required ? throw Missing(field) : null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(field, $"expected text in quotes, found {Describe(v)}");
    }

    public ColorType Colour(string field, ColorType defaultValue, bool required = false)
    {
        var text = String(field, required);
        if (text is null)
        {
            return defaultValue;
        }

        // Compares exact names first because Enum.Parse alone would also accept numeric text such
        // as "3".
        foreach (var name in Enum.GetNames<ColorType>())
        {
            if (name == text)
            {
                return Enum.Parse<ColorType>(name);
            }
        }

        throw Error(field, $"\"{text}\" is not a colour; use one of {string.Join(", ", Enum.GetNames<ColorType>())}");
    }

    public Color Hex(string field, Color defaultValue)
    {
        var text = String(field);
        if (text is null)
        {
            return defaultValue;
        }

        // Rethrows the parser's FormatException as a level error, so the report names the file and
        // field.
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Error(field, $"\"{text}\" is not a colour code; write #RRGGBB or #RRGGBBAA");
        }
    }

    public Vector3 Vector(string field, Vector3 defaultValue)
    {
        if (!TryGet(field, out var v))
        {
            return defaultValue;
        }

        return ToVector(v, Entry, field);
    }

    /// <summary>
    /// Takes entry and field separately because a vector may be a named field or an unnamed list
    /// item. Exactly three finite numbers are accepted.
    /// </summary>
    private Vector3 ToVector(JsonElement v, string entry, string field)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            Span<float> xyz = stackalloc float[3];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f))
                {
                    throw ErrorAt(entry, field, $"expected [x, y, z] of numbers, found {Describe(item)} at place {i}");
                }

                xyz[i++] = f;
            }

            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }

        throw ErrorAt(entry, field, $"expected a position [x, y, z], found {Describe(v)}");
    }

    /// <summary>
    /// When the field is absent or null the callback does not run, so whatever it would have filled
    /// keeps its present values.
    /// </summary>
    public void Object(string field, Action<JsonFieldReader> read)
    {
        if (!TryGet(field, out var v))
        {
            return;
        }

        var inner = new JsonFieldReader(_fileName, v, Join(Entry, field));
        read(inner);
        inner.Done();
    }

    /// <summary>
    /// An absent or null field gives an empty list, never null. A null item inside the list still
    /// fails, since the child reader accepts only objects.
    /// </summary>
    public List<T> List<T>(string field, Func<JsonFieldReader, T> read)
    {
        var list = new List<T>();
        if (!TryGet(field, out var v))
        {
            return list;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"expected a list [ ... ], found {Describe(v)}");
        }

        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var inner = new JsonFieldReader(_fileName, item, $"{Join(Entry, field)}[{i}]");
            list.Add(read(inner));
            inner.Done();
            i++;
        }

        return list;
    }

    public List<Vector3> VectorList(string field)
    {
        var list = new List<Vector3>();
        if (!TryGet(field, out var v))
        {
            return list;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"expected a list of positions, found {Describe(v)}");
        }

        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // A position in a list has no field name, so its index goes into the entry, as in
            // "points[1]", and the field stays empty.
            list.Add(ToVector(item, $"{Join(Entry, field)}[{i}]", string.Empty));
            i++;
        }

        return list;
    }

    /// <summary>Reports the first field of this object that nothing read.</summary>
    public void Done()
    {
        // Walks the properties in file order and throws at the first one not asked for, so a field
        // whose read was skipped is reported too.
        foreach (var property in _element.EnumerateObject())
        {
            if (_read.Contains(property.Name))
            {
                continue;
            }

            // Looks for a name that differs only in case, so "Row" in the file suggests "row" if
            // that was read.
            var near = _read.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
            var hint = near is null ? $"known fields here: {string.Join(", ", _read)}" : $"did you mean \"{near}\"?";
            throw Error(property.Name, $"unknown field ({hint})");
        }
    }

    /// <summary>
    /// An empty entry adds no leading dot, so top-level fields appear under their bare names.
    /// </summary>
    private static string Join(string entry, string field) => entry.Length == 0 ? field : $"{entry}.{field}";

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
