/*
 * Turns level JSON into PedestrianPathData records through three entry points that feed one
 * another: a file path becomes text, text becomes a parsed document, and the document's path array
 * becomes the list. Callers can enter at any of these stages. Nothing is kept between calls, and
 * the first bad entry abandons the whole read, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Busway.Game.Pedestrians;

/// <summary>
/// Reads the pavement paths of a driving level: the "pedestrianPaths" array of its JSON file, each
/// entry { "looped": bool, "reversePath": bool, "waypoints": [[x, y, z], ...] }. A level without
/// the array has no walkers. Anything malformed is an error naming the file, the entry and the field.
/// </summary>
public static class PedestrianPathFile
{
    public const string Key = "pedestrianPaths";

    public static IReadOnlyList<PedestrianPathData> Read(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, locked or forbidden files surface as the same exception type as bad
            // content, with the cause kept as the inner exception; other exception types pass
            // through unchanged.
            throw new InvalidDataException($"{file}: cannot read the level ({e.Message})", e);
        }

        return Parse(text, file);
    }

    /// <summary>The paths in <paramref name="json"/>, a whole level file; <paramref name="source"/> names it in errors.</summary>
    public static IReadOnlyList<PedestrianPathData> Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }

        // JsonElement values are views into the document, so the list must be complete before
        // disposal. It is: the array overload fills it eagerly and copies out plain floats and
        // bools.
        using (doc)
        {
            // The kind check comes first because TryGetProperty throws on a non-object. A root
            // that is an array or a number therefore yields no paths, while a key present with
            // null goes on and is rejected as a non-array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Key, out var list))
            {
                return [];
            }

            return Parse(list, source);
        }
    }

    /// <summary>The paths of a "pedestrianPaths" array already in hand.</summary>
    public static IReadOnlyList<PedestrianPathData> Parse(JsonElement list, string source)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Bad(source, Key, "must be an array of paths");
        }

        var paths = new List<PedestrianPathData>();
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Indices count from zero, so a bad second point in the third path is reported at
            // pedestrianPaths[2].waypoints[1].
            var where = $"{Key}[{index}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw Bad(source, where, "must be an object");
            }

            var looped = Flag(entry, "looped", source, where);
            var reverse = Flag(entry, "reversePath", source, where);
            if (!entry.TryGetProperty("waypoints", out var points) || points.ValueKind != JsonValueKind.Array)
            {
                throw Bad(source, where + ".waypoints", "must be an array of [x, y, z] points");
            }

            var waypoints = new List<Vector3>();
            var p = 0;
            foreach (var point in points.EnumerateArray())
            {
                waypoints.Add(Point(point, source, $"{where}.waypoints[{p++}]"));
            }

            if (waypoints.Count < 2)
            {
                throw Bad(source, where + ".waypoints", "needs at least two points");
            }

            // Looping comes only from the flag: unlike FromGround, a last point equal to the first
            // stays as a waypoint.
            paths.Add(new PedestrianPathData(waypoints, looped, reverse));
            index++;
        }

        return paths;
    }

    /// <summary>
    /// An absent flag means false, but a present one must be a JSON boolean: null, 0 and "true" in
    /// quotes all fail.
    /// </summary>
    private static bool Flag(JsonElement entry, string name, string source, string where)
    {
        if (!entry.TryGetProperty(name, out var value))
        {
            return false;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(source, $"{where}.{name}", "must be true or false"),
        };
    }

    private static Vector3 Point(JsonElement point, string source, string where)
    {
        // The exact length also keeps the three-slot buffer below from being overrun.
        if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 3)
        {
            throw Bad(source, where, "must be [x, y, z]");
        }

        Span<float> xyz = stackalloc float[3];
        var i = 0;
        foreach (var c in point.EnumerateArray())
        {
            // TryGetSingle throws on non-numbers, hence the kind check before it. An oversized
            // value such as 1e39 can come back as infinity, which IsFinite rejects.
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                throw Bad(source, where, "must hold three finite numbers");
            }

            xyz[i++] = v;
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    private static InvalidDataException Bad(string source, string field, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{source}: {field} {what}"));
}
