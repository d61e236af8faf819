namespace Busway.Game.City;

/// <summary>
/// The parts of a city file that the missions play: the level's mission values (every file gives
/// them, so a new level never borrows another's) and the road events (a known tag, a trigger
/// with room in it, and a viewpoint for an event whose scene plays while the bus is out of sight).
/// </summary>
internal static class CityMissionValidator
{
    public static void Check(CityLevel level, string file, CityEventRules? rules)
    {
        CityLevelException Bad(string entry, string field, string message) => CityLevelReader.Fail(file, entry, field, message);

        if (level.Mission is not { } mission)
        {
            throw Bad(string.Empty, "mission", "is missing (the level's boarding count and stop cameras: {\"boarding\": 3, \"pickupOrbit\": [-55, 12], \"dropoffOrbit\": [-65, 15]})");
        }

        if (mission.Boarding < 1)
        {
            // An empty boarding group never reports its last arrival, so the bus would wait at the stop for ever.
            throw Bad("mission", "boarding", $"must be at least 1, not {mission.Boarding}");
        }

        for (var i = 0; i < level.Events.Count; i++)
        {
            var e = level.Events[i];
            var at = $"events[{i}]";
            var kind = rules?.Find(e.Tag);
            if (rules is not null && kind is null)
            {
                throw Bad(at, "tag", $"\"{e.Tag}\" is not a road event ({string.Join(", ", rules.Kinds.Select(k => k.Tag))})");
            }

            if (e.Size.X <= 0f || e.Size.Y <= 0f || e.Size.Z <= 0f)
            {
                throw Bad(at, "size", "must be above 0 every way");
            }

            if (kind is { NeedsView: true } && e.View is null)
            {
                throw Bad(at, "view", $"is missing (the bus is out of sight while the {e.Tag} scene plays: {{\"eye\": [x, y, z], \"focus\": [x, y, z]}} in the spot's frame)");
            }

            if (kind is { NeedsView: false } && e.View is not null)
            {
                throw Bad(at, "view", $"the {e.Tag} event keeps the bus in sight and has no viewpoint of its own");
            }
        }
    }
}
