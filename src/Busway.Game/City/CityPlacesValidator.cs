/*
 * Checks a city's water, bridges, landmarks and fields against its roads, and throws at the first
 * broken rule with the file, entry and field to blame. Check runs the steps in a fixed order,
 * because later ones rely on sizes that earlier ones have proved positive. Roads are compared as
 * axis-aligned rectangles from Carriageway, in which a Vector2's Y is the ground's Z. Nothing is
 * changed or returned: a level that passes simply comes back without an exception.
 */
using System.Numerics;

namespace Busway.Game.City;

/// <summary>
/// The rules for what makes a city its own place: water the streets cross only on bridges, bridges
/// on a road over water, landmarks and fields of known kinds off the streets.
/// </summary>
internal static class CityPlacesValidator
{
    public static void Check(CityLevel level, string file)
    {
        // Water sizes come first, since the overlap test in CheckBridges adds them to the bridge
        // sizes and a negative one would distort it.
        for (var i = 0; i < level.Water.Count; i++)
        {
            if (level.Water[i].Size.X <= 0f || level.Water[i].Size.Y <= 0f)
            {
                throw CityLevelValidator.Bad(file, $"water[{i}]", "size", "must be above 0 both ways");
            }
        }

        // Bridges go before water: CheckWater then looks for cover only among bridges whose size,
        // heading and road have been checked.
        CheckBridges(level, file);
        CheckWater(level, file);
        CheckLandmarks(level, file);
        CheckFields(level, file);
    }

    private static void CheckWater(CityLevel level, string file)
    {
        for (var i = 0; i < level.Water.Count; i++)
        {
            var w = level.Water[i];
            var at = $"water[{i}]";

            // A road may run over water only where a bridge carries it, or a bus would drive into the river.
            for (var r = 0; r < level.Roads.Count; r++)
            {
                // A road with a missing junction has no rectangle and is skipped here.
                if (Carriageway(level, r) is not var (min, max))
                {
                    continue;
                }

                // The overlap of street and water. A street spanning X -4 to 4 and water spanning
                // X -30 to 30, Z 40 to 60 give a piece 8 by 20 m. Rectangles that only touch have
                // lo equal to hi and pass.
                var lo = Vector2.Max(min, w.At - (w.Size / 2f));
                var hi = Vector2.Min(max, w.At + (w.Size / 2f));
                if (lo.X >= hi.X || lo.Y >= hi.Y)
                {
                    continue;
                }

                // One bridge must cover the whole overlap; two that each cover half don't count
                // together.
                if (!level.Bridges.Any(b => Contains(b.At, b.Size, lo, hi)))
                {
                    throw CityLevelValidator.Bad(file, at, "at", $"covers the street of roads[{r}] where no bridge carries it");
                }
            }
        }
    }

    private static void CheckBridges(CityLevel level, string file)
    {
        for (var i = 0; i < level.Bridges.Count; i++)
        {
            var b = level.Bridges[i];
            var at = $"bridges[{i}]";
            if (b.Size.X <= 0f || b.Size.Y <= 0f)
            {
                throw CityLevelValidator.Bad(file, at, "size", "must be above 0 both ways");
            }

            // Only a whole number of quarter turns equals its rounded value: 180 gives 2, while 45
            // gives 0.5 and is refused.
            var quarter = b.Heading / 90f;
            if (quarter != MathF.Round(quarter))
            {
                throw CityLevelValidator.Bad(file, at, "heading", $"must be a multiple of 90 (a bridge runs along X or Z), not {b.Heading:0.##}");
            }

            // Even quarter turns (0, 180) run along Z, odd ones (90, -90) along X; the lowest bit
            // is right for negative numbers too.
            var alongZ = ((int)MathF.Round(quarter) & 1) == 0;
            var onRoad = false;
            for (var r = 0; r < level.Roads.Count && !onRoad; r++)
            {
                // The bridge's centre must lie on the street, and the rectangle's longer side must
                // match the heading. A square rectangle counts as running along X.
                if (Carriageway(level, r) is var (min, max) &&
                    b.At.X >= min.X && b.At.X <= max.X && b.At.Y >= min.Y && b.At.Y <= max.Y &&
                    (max.Y - min.Y > max.X - min.X) == alongZ)
                {
                    onRoad = true;
                }
            }

            if (!onRoad)
            {
                throw CityLevelValidator.Bad(file, at, "at", $"is not on a road running {(alongZ ? "along Z" : "along X")}");
            }

            if (!level.Water.Any(w => Overlaps(w.At, w.Size, b.At, b.Size)))
            {
                throw CityLevelValidator.Bad(file, at, "at", "crosses no water");
            }
        }
    }

    private static void CheckLandmarks(CityLevel level, string file)
    {
        for (var i = 0; i < level.Landmarks.Count; i++)
        {
            var l = level.Landmarks[i];
            var at = $"landmarks[{i}]";
            if (!CityLandmarks.Kinds.Contains(l.Kind))
            {
                throw CityLevelValidator.Bad(file, at, "kind", $"\"{l.Kind}\" is not one of {string.Join(", ", CityLandmarks.Kinds)}");
            }

            if (l.Scale <= 0f)
            {
                throw CityLevelValidator.Bad(file, at, "scale", "must be above 0");
            }

            // Mountains may overlap streets. Other kinds keep a square clear that reaches 1.5 m
            // times the scale each way, so 3 m at scale 2.
            if (l.Kind != CityLandmarks.Mountain && CityLevelValidator.OnStreet(level, l.At, new Vector2(1.5f * l.Scale)) is { } road)
            {
                throw CityLevelValidator.Bad(file, at, "at", $"stands on the street of roads[{road}]");
            }
        }
    }

    private static void CheckFields(CityLevel level, string file)
    {
        for (var i = 0; i < level.Fields.Count; i++)
        {
            var f = level.Fields[i];
            var at = $"fields[{i}]";
            if (f.Size.X <= 0f || f.Size.Y <= 0f)
            {
                throw CityLevelValidator.Bad(file, at, "size", "must be above 0 both ways");
            }

            // Stricter than for bridges: 180 and -90 are refused even though they name the same
            // axes.
            if (f.Heading is not (0f or 90f))
            {
                throw CityLevelValidator.Bad(file, at, "heading", $"must be 0 (strips along Z) or 90 (along X), not {f.Heading:0.##}");
            }

            if (!CityLandmarks.FieldEdges.Contains(f.Edge))
            {
                throw CityLevelValidator.Bad(file, at, "edge", $"\"{f.Edge}\" is not one of {string.Join(", ", CityLandmarks.FieldEdges)}");
            }

            if (CityLevelValidator.OnStreet(level, f.At, f.Size / 2f) is { } road)
            {
                throw CityLevelValidator.Bad(file, at, "at", $"lies on the street of roads[{road}]");
            }
        }
    }

    /// <summary>A road's carriageway as a rectangle (min, max), or null when a junction is missing.</summary>
    private static (Vector2 Min, Vector2 Max)? Carriageway(CityLevel level, int road)
    {
        // Spans the two end junctions plus half a road width (4 m) each way, so junctions at (0,
        // 0) and (0, 100) give (-4, -4) to (4, 104).
        var a = level.Junction(level.Roads[road].From);
        var b = level.Junction(level.Roads[road].To);
        return a is null || b is null ? null : (Vector2.Min(a.At, b.At) - new Vector2(CityMetrics.HalfRoad), Vector2.Max(a.At, b.At) + new Vector2(CityMetrics.HalfRoad));
    }

    /// <summary>
    /// Takes centres and full sizes; rectangles that only share an edge don't overlap.
    /// </summary>
    private static bool Overlaps(Vector2 a, Vector2 sa, Vector2 b, Vector2 sb) =>
        MathF.Abs(a.X - b.X) < (sa.X + sb.X) / 2f && MathF.Abs(a.Y - b.Y) < (sa.Y + sb.Y) / 2f;

    /// <summary>Whether the rectangle at <paramref name="at"/> covers [lo, hi] (a few centimetres of slack).</summary>
    private static bool Contains(Vector2 at, Vector2 size, Vector2 lo, Vector2 hi)
    {
        // The slack keeps rounding from refusing a bridge exactly as wide as its street.
        var min = at - (size / 2f) - new Vector2(0.05f);
        var max = at + (size / 2f) + new Vector2(0.05f);
        return lo.X >= min.X && lo.Y >= min.Y && hi.X <= max.X && hi.Y <= max.Y;
    }
}
