using System.Numerics;

namespace Busway.Game.City;

/// <summary>The rules a city must meet to be driven: a connected street grid, buildings off the streets, a route that ends at a drop-off.</summary>
internal static class CityLevelValidator
{
    public const string PickupTag = "pickpasnger";
    public const string DropoffTag = "Droppassenger";

    public static void Check(CityLevel level, string file)
    {
        CityLevelException Bad(string entry, string field, string message) => CityLevelReader.Fail(file, entry, field, message);

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.Junctions.Count; i++)
        {
            if (!ids.Add(level.Junctions[i].Id))
            {
                throw Bad($"junctions[{i}]", "id", $"\"{level.Junctions[i].Id}\" is used twice");
            }
        }

        var degree = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<(string, string)>();
        for (var i = 0; i < level.Roads.Count; i++)
        {
            var road = level.Roads[i];
            var at = $"roads[{i}]";
            var a = level.Junction(road.From) ?? throw Bad(at, "from", $"no junction \"{road.From}\"");
            var b = level.Junction(road.To) ?? throw Bad(at, "to", $"no junction \"{road.To}\"");
            if (a == b)
            {
                throw Bad(at, "to", "a road must join two different junctions");
            }

            if (a.At.X != b.At.X && a.At.Y != b.At.Y)
            {
                throw Bad(at, string.Empty, $"must run along X or Z (from {a.Id} at {Show(a.At)} to {b.Id} at {Show(b.At)})");
            }

            if (Vector2.Distance(a.At, b.At) < (2f * CityMetrics.StopLine) + 6f)
            {
                throw Bad(at, string.Empty, "is too short for a lane between its junctions");
            }

            var key = string.CompareOrdinal(a.Id, b.Id) < 0 ? (a.Id, b.Id) : (b.Id, a.Id);
            if (!seen.Add(key))
            {
                throw Bad(at, string.Empty, $"joins {a.Id} and {b.Id} a second time");
            }

            degree[a.Id] = degree.GetValueOrDefault(a.Id) + 1;
            degree[b.Id] = degree.GetValueOrDefault(b.Id) + 1;
        }

        for (var i = 0; i < level.Junctions.Count; i++)
        {
            if (degree.GetValueOrDefault(level.Junctions[i].Id) < 2)
            {
                throw Bad($"junctions[{i}]", "id", $"\"{level.Junctions[i].Id}\" needs at least two roads (traffic cannot turn round at a dead end)");
            }
        }

        for (var i = 0; i < level.Buildings.Count; i++)
        {
            var b = level.Buildings[i];
            var at = $"buildings[{i}]";
            if (b.Size.X <= 0f || b.Size.Y <= 0f)
            {
                throw Bad(at, "size", "must be above 0 both ways");
            }

            if (b.Height <= 0f)
            {
                throw Bad(at, "height", "must be above 0");
            }

            if (OnStreet(level, b.At, b.Size / 2f) is { } road)
            {
                throw Bad(at, "at", $"stands on the street of roads[{road}]");
            }
        }

        for (var i = 0; i < level.Parks.Count; i++)
        {
            var park = level.Parks[i];
            var at = $"parks[{i}]";
            if (park.Size.X <= 2f * CityBuilder.HedgeWidth || park.Size.Y <= 2f * CityBuilder.HedgeWidth)
            {
                throw Bad(at, "size", $"must be above {2f * CityBuilder.HedgeWidth:0.#} both ways (room for the hedge)");
            }

            if (OnStreet(level, park.At, park.Size / 2f) is { } road)
            {
                throw Bad(at, "at", $"lies on the street of roads[{road}]");
            }
        }

        for (var i = 0; i < level.Props.Count; i++)
        {
            if (!CityProps.Kinds.Contains(level.Props[i].Kind))
            {
                throw Bad($"props[{i}]", "kind", $"\"{level.Props[i].Kind}\" is not one of {string.Join(", ", CityProps.Kinds)}");
            }
        }

        var stops = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.Stops.Count; i++)
        {
            if (!stops.Add(level.Stops[i].Id))
            {
                throw Bad($"stops[{i}]", "id", $"\"{level.Stops[i].Id}\" is used twice");
            }
        }

        if (level.Route.Count < 2)
        {
            throw Bad(string.Empty, "route", "needs at least two stages (to the stop, then to the drop-off)");
        }

        for (var i = 0; i < level.Route.Count; i++)
        {
            var stage = level.Route[i];
            var at = $"route[{i}]";
            if (stage.Waypoints.Count < 2)
            {
                throw Bad(at, "waypoints", "needs at least two points");
            }

            if (stage.Trigger is { } t)
            {
                if (t.Size.X <= 0f || t.Size.Y <= 0f || t.Size.Z <= 0f)
                {
                    throw Bad(at + ".trigger", "size", "must be above 0 every way");
                }

                if (t.Stop is { } stop && !stops.Contains(stop))
                {
                    throw Bad(at + ".trigger", "stop", $"no stop \"{stop}\"");
                }
            }
        }

        if (level.Route[0].Trigger?.Tag != PickupTag)
        {
            throw Bad("route[0]", "trigger", $"the first stage must end at a \"{PickupTag}\" trigger");
        }

        if (level.Route[^1].Trigger?.Tag != DropoffTag)
        {
            throw Bad($"route[{level.Route.Count - 1}]", "trigger", $"the last stage must end at a \"{DropoffTag}\" trigger");
        }

        for (var i = 0; i < level.PedestrianPaths.Count; i++)
        {
            if (level.PedestrianPaths[i].Count < 2)
            {
                throw Bad($"pedestrianPaths[{i}]", "points", "needs at least two points");
            }
        }
    }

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

            var min = Vector2.Min(a.At, b.At) - new Vector2(CityMetrics.HalfRoad);
            var max = Vector2.Max(a.At, b.At) + new Vector2(CityMetrics.HalfRoad);
            if (centre.X + half.X > min.X && centre.X - half.X < max.X && centre.Y + half.Y > min.Y && centre.Y - half.Y < max.Y)
            {
                return i;
            }
        }

        return null;
    }

    private static string Show(Vector2 p) => $"[{p.X:0.#}, {p.Y:0.#}]";
}
