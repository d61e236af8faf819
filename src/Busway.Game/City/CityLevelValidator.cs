using System.Numerics;

namespace Busway.Game.City;

/// <summary>The rules a city must meet to be driven: a connected street grid, buildings off the streets, a route that ends at a drop-off.</summary>
internal static class CityLevelValidator
{
    /// <summary>
    /// Compared exactly, capitals included, so city files must use this very spelling.
    /// </summary>
    public const string PickupTag = "pickpasnger";
    public const string DropoffTag = "Droppassenger";

    public static void Check(CityLevel level, string file)
    {
        CheckStreets(level, file);
        CheckHeights(level, file);
        if (!CityStyles.Levels.Contains(level.Style))
        {
            throw Bad(file, string.Empty, "style", $"\"{level.Style}\" is not one of {string.Join(", ", CityStyles.Levels)}");
        }

        CheckBuildings(level, file);
        CheckParks(level, file);
        CheckProps(level, file);
        CityPlacesValidator.Check(level, file);
        CheckRoute(level, file);
        CheckPedestrianPaths(level, file);
    }

    /// <summary>Junction ids are unique; each road joins two junctions along X or Z, has room for a lane and is the only one between them; every junction has two roads or more.</summary>
    private static void CheckStreets(CityLevel level, string file)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.Junctions.Count; i++)
        {
            if (!ids.Add(level.Junctions[i].Id))
            {
                throw Bad(file, $"junctions[{i}]", "id", $"\"{level.Junctions[i].Id}\" is used twice");
            }
        }

        var degree = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<(string, string)>();
        for (var i = 0; i < level.Roads.Count; i++)
        {
            var road = level.Roads[i];
            var at = $"roads[{i}]";
            var a = level.Junction(road.From) ?? throw Bad(file, at, "from", $"no junction \"{road.From}\"");
            var b = level.Junction(road.To) ?? throw Bad(file, at, "to", $"no junction \"{road.To}\"");
            if (a == b)
            {
                throw Bad(file, at, "to", "a road must join two different junctions");
            }

            if (road.Bends)
            {
                CheckBend(file, at, road, a, b);
            }
            else if (a.At.X != b.At.X && a.At.Y != b.At.Y)
            {
                throw Bad(file, at, string.Empty, $"must run along X or Z (from {a.Id} at {Show(a.At)} to {b.Id} at {Show(b.At)}), or bend through via points");
            }

            if (CityRoadShape.Length(level.Centreline(road)) < (2f * CityMetrics.StopLine) + 6f)
            {
                throw Bad(file, at, string.Empty, "is too short for a lane between its junctions");
            }

            var key = string.CompareOrdinal(a.Id, b.Id) < 0 ? (a.Id, b.Id) : (b.Id, a.Id);
            if (!seen.Add(key))
            {
                throw Bad(file, at, string.Empty, $"joins {a.Id} and {b.Id} a second time");
            }

            degree[a.Id] = degree.GetValueOrDefault(a.Id) + 1;
            degree[b.Id] = degree.GetValueOrDefault(b.Id) + 1;
        }

        for (var i = 0; i < level.Junctions.Count; i++)
        {
            if (degree.GetValueOrDefault(level.Junctions[i].Id) < 2)
            {
                throw Bad(file, $"junctions[{i}]", "id", $"\"{level.Junctions[i].Id}\" needs at least two roads (traffic cannot turn round at a dead end)");
            }
        }
    }

    /// <summary>
    /// A bending road leaves each junction straight along X or Z, far enough for the junction's
    /// square and a lane's stop line, and rounds every corner at least <see cref="CityRoadShape.MinRadius"/>
    /// wide, so every bus makes it on its own side.
    /// </summary>
    private static void CheckBend(string file, string at, CityRoad road, CityJunction a, CityJunction b)
    {
        var via = road.Via;
        if (via[0].X != a.At.X && via[0].Y != a.At.Y)
        {
            throw Bad(file, at, "via[0]", $"must be straight along X or Z from {a.Id} at {Show(a.At)}, not at {Show(via[0])}");
        }

        if (via[^1].X != b.At.X && via[^1].Y != b.At.Y)
        {
            throw Bad(file, at, $"via[{via.Count - 1}]", $"must be straight along X or Z from {b.Id} at {Show(b.At)}, not at {Show(via[^1])}");
        }

        foreach (var corner in CityRoadShape.Corners(a.At, b.At, via))
        {
            if (corner.Radius < CityRoadShape.MinRadius)
            {
                throw Bad(file, at, $"via[{corner.Via}]", $"bends too tightly: room for a radius of {corner.Radius:0.#} m (at least {CityRoadShape.MinRadius:0} m); move the points round it further apart");
            }
        }
    }

    /// <summary>
    /// Heights make a city's ground rise and fall between its street lines, so a city that gives
    /// any needs a junction at every crossing of those lines, roads from one to the next, and no
    /// road steeper than a bus can climb from a standstill.
    /// </summary>
    private static void CheckHeights(CityLevel level, string file)
    {
        if (!CityTerrain.HasHeights(level))
        {
            return;
        }

        var first = level.Junctions.ToList().FindIndex(j => j.Height != 0f);
        if (CityTerrain.MissingCrossing(level) is { } gap)
        {
            throw Bad(file, $"junctions[{first}]", "height", $"heights need a junction at every crossing of the street lines; there is none at {Show(gap)}");
        }

        var terrain = CityTerrain.Of(level);
        for (var i = 0; i < level.Roads.Count; i++)
        {
            var a = level.Junction(level.Roads[i].From)!;
            var b = level.Junction(level.Roads[i].To)!;
            if (level.Roads[i].Bends)
            {
                CheckLevelBend(level, file, i, terrain, a, b);
                continue;
            }

            var lines = a.At.X == b.At.X ? terrain.Zs : terrain.Xs;
            var (p, q) = a.At.X == b.At.X ? (a.At.Y, b.At.Y) : (a.At.X, b.At.X);
            if (Math.Abs(IndexOf(lines, p) - IndexOf(lines, q)) > 1)
            {
                throw Bad(file, $"roads[{i}]", "to", $"passes a crossing on its way from {a.Id} to {b.Id}; with heights a road ends at the next junction along its line");
            }

            var run = Vector2.Distance(a.At, b.At) - (2f * CityTerrain.Level);
            var grade = MathF.Abs(b.Height - a.Height) / run;
            if (grade > CityTerrain.MaxGrade + 1e-4f)
            {
                throw Bad(file, $"roads[{i}]", string.Empty, $"is too steep: {grade * 100f:0.#}% from {a.Id} to {b.Id} (at most {CityTerrain.MaxGrade * 100f:0}%)");
            }
        }
    }

    /// <summary>A bend is built level (its junctions at one height, on ground of that height all along): a grade belongs on the straights.</summary>
    private static void CheckLevelBend(CityLevel level, string file, int i, CityTerrain terrain, CityJunction a, CityJunction b)
    {
        if (a.Height != b.Height)
        {
            throw Bad(file, $"roads[{i}]", "via", $"a bending road must be level: {a.Id} is at {a.Height:0.##} m, {b.Id} at {b.Height:0.##} m");
        }

        foreach (var p in level.Centreline(level.Roads[i]))
        {
            var ground = terrain.HeightAt(p);
            if (MathF.Abs(ground - a.Height) > 0.05f)
            {
                throw Bad(file, $"roads[{i}]", "via", $"the ground under the bend is not level: at {Show(p)} it is at {ground:0.##} m, the road at {a.Height:0.##} m");
            }
        }
    }

    private static int IndexOf(IReadOnlyList<float> lines, float c)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i] == c)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Buildings have a size and a height and stand off the streets.</summary>
    private static void CheckBuildings(CityLevel level, string file)
    {
        for (var i = 0; i < level.Buildings.Count; i++)
        {
            var b = level.Buildings[i];
            var at = $"buildings[{i}]";
            if (b.Size.X <= 0f || b.Size.Y <= 0f)
            {
                throw Bad(file, at, "size", "must be above 0 both ways");
            }

            if (b.Height <= 0f)
            {
                throw Bad(file, at, "height", "must be above 0");
            }

            if (!CityStyles.Buildings.Contains(b.Style))
            {
                throw Bad(file, at, "style", $"\"{b.Style}\" is not one of {string.Join(", ", CityStyles.Buildings)}");
            }

            if (OnStreet(level, b.At, b.Size / 2f) is { } road)
            {
                throw Bad(file, at, "at", $"stands on the street of roads[{road}]");
            }
        }
    }

    /// <summary>Parks have room for their hedge and lie off the streets.</summary>
    private static void CheckParks(CityLevel level, string file)
    {
        for (var i = 0; i < level.Parks.Count; i++)
        {
            var park = level.Parks[i];
            var at = $"parks[{i}]";
            if (park.Size.X <= 2f * CityBuilder.HedgeWidth || park.Size.Y <= 2f * CityBuilder.HedgeWidth)
            {
                throw Bad(file, at, "size", $"must be above {2f * CityBuilder.HedgeWidth:0.#} both ways (room for the hedge)");
            }

            if (OnStreet(level, park.At, park.Size / 2f) is { } road)
            {
                throw Bad(file, at, "at", $"lies on the street of roads[{road}]");
            }
        }
    }

    /// <summary>Props are of a known kind.</summary>
    private static void CheckProps(CityLevel level, string file)
    {
        for (var i = 0; i < level.Props.Count; i++)
        {
            if (!CityProps.Kinds.Contains(level.Props[i].Kind))
            {
                throw Bad(file, $"props[{i}]", "kind", $"\"{level.Props[i].Kind}\" is not one of {string.Join(", ", CityProps.Kinds)}");
            }
        }
    }

    /// <summary>Stop ids are unique; the route has two stages or more, each with two waypoints or more and any trigger sized and at a known stop, from a pickup to a drop-off.</summary>
    private static void CheckRoute(CityLevel level, string file)
    {
        var stops = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.Stops.Count; i++)
        {
            if (!stops.Add(level.Stops[i].Id))
            {
                throw Bad(file, $"stops[{i}]", "id", $"\"{level.Stops[i].Id}\" is used twice");
            }
        }

        if (level.Route.Count < 2)
        {
            throw Bad(file, string.Empty, "route", "needs at least two stages (to the stop, then to the drop-off)");
        }

        for (var i = 0; i < level.Route.Count; i++)
        {
            var stage = level.Route[i];
            var at = $"route[{i}]";
            if (stage.Waypoints.Count < 2)
            {
                throw Bad(file, at, "waypoints", "needs at least two points");
            }

            if (stage.Trigger is { } t)
            {
                if (t.Size.X <= 0f || t.Size.Y <= 0f || t.Size.Z <= 0f)
                {
                    throw Bad(file, at + ".trigger", "size", "must be above 0 every way");
                }

                if (t.Stop is { } stop && !stops.Contains(stop))
                {
                    throw Bad(file, at + ".trigger", "stop", $"no stop \"{stop}\"");
                }
            }
        }

        if (level.Route[0].Trigger?.Tag != PickupTag)
        {
            throw Bad(file, "route[0]", "trigger", $"the first stage must end at a \"{PickupTag}\" trigger");
        }

        if (level.Route[^1].Trigger?.Tag != DropoffTag)
        {
            throw Bad(file, $"route[{level.Route.Count - 1}]", "trigger", $"the last stage must end at a \"{DropoffTag}\" trigger");
        }
    }

    /// <summary>Pedestrian paths have two points or more.</summary>
    private static void CheckPedestrianPaths(CityLevel level, string file)
    {
        for (var i = 0; i < level.PedestrianPaths.Count; i++)
        {
            if (level.PedestrianPaths[i].Count < 2)
            {
                throw Bad(file, $"pedestrianPaths[{i}]", "points", "needs at least two points");
            }
        }
    }

    internal static CityLevelException Bad(string file, string entry, string field, string message) => CityLevelReader.Fail(file, entry, field, message);

    /// <summary>The index of a road whose carriageway (not its pavements) the rectangle overlaps, or null.</summary>
    public static int? OnStreet(CityLevel level, Vector2 centre, Vector2 half)
    {
        for (var i = 0; i < level.Roads.Count; i++)
        {
            var a = level.Junction(level.Roads[i].From);
            var b = level.Junction(level.Roads[i].To);
            if (a is null || b is null)
            {
                continue;
            }

            if (level.Roads[i].Bends)
            {
                if (OnBend(level.Centreline(level.Roads[i]), centre, half))
                {
                    return i;
                }

                continue;
            }

            var min = Vector2.Min(a.At, b.At) - new Vector2(CityMetrics.HalfRoad);
            var max = Vector2.Max(a.At, b.At) + new Vector2(CityMetrics.HalfRoad);
            if (centre.X + half.X > min.X && centre.X - half.X < max.X && centre.Y + half.Y > min.Y && centre.Y - half.Y < max.Y)
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>Whether the rectangle reaches within the carriageway of a bending road (checked every metre along it).</summary>
    private static bool OnBend(List<Vector2> line, Vector2 centre, Vector2 half)
    {
        for (var i = 1; i < line.Count; i++)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(line[i - 1], line[i])));
            for (var k = 0; k <= steps; k++)
            {
                var p = Vector2.Lerp(line[i - 1], line[i], k / (float)steps);
                var nearest = Vector2.Clamp(p, centre - half, centre + half);
                if (Vector2.Distance(nearest, p) < CityMetrics.HalfRoad)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Rounds to one decimal, so 10 and 10.04 both print as 10 in the message about a slanted road.
    /// </summary>
    private static string Show(Vector2 p) => $"[{p.X:0.#}, {p.Y:0.#}]";
}
