using Busway.Game.Driving.Stops;
using Busway.Game.Garage;
using Busway.Game.LevelSelect;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The bounds a built level must meet for the controller, which does not check them while it
/// runs: the level and bus indices inside every per-level and per-bus list, and a route object
/// with a child for every stage the level's events touch. Run by the level tests on every
/// shipped level.
/// </summary>
public static class MissionLevelValidator
{
    public static IReadOnlyList<string> Check(Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var faults = new List<string>();
        var level = LevelSelection.levelNO;
        var bus = garage.vehicleNo;
        void Need(bool ok, string what)
        {
            if (!ok)
            {
                faults.Add(what);
            }
        }

        Need(level >= 0 && level < game.levels.Length && game.levels[level] is not null, $"levelNO {level} is outside levels ({game.levels.Length})");
        Need(game.startpos is { } s && level < s.ChildCount, $"startpos has no child {level}");
        Need(bus >= 0 && bus < game.players.Length && game.players[bus] is not null, $"vehicleNo {bus} is outside players ({game.players.Length})");
        Need(game.messions.Length > 0, "there are no missions");
        if (game.Bus is { } player)
        {
            var objects = player.GetComponent<busObjects>();
            Need(objects is not null, "the bus has no busObjects");
            Need(objects is { busDoor: not null, sitpasnger: not null, wiper: not null, wipers: not null, wiperwaste: not null }, "the bus's door, seated passengers or wipers are missing");
            Need(objects is not null && level < objects.PickupPassnger.Length && objects.PickupPassnger[level]?.GetComponent<BusStopManager>() is { Drop: false, passengers.Length: > 0 }, $"no boarding group for level {level}");
            Need(objects is not null && level < objects.DDroppasnger.Length && objects.DDroppasnger[level]?.GetComponent<BusStopManager>() is { Drop: true }, $"no leaving group for level {level}");
            var main = player.GetComponent<MainPlayer>();
            Need(main is not null, "the bus has no MainPlayer");
            if (main is not null)
            {
                Need(level < main.orbitXval.Length && level < main.orbitYval.Length && level < main.orbitX2val.Length && level < main.orbity2val.Length, $"an orbit array has no entry for level {level}");
                Need(main.note.Length >= 5, "fewer than five notes");
            }
        }

        // Two stages without events, and the ones the road events touch (any event may be started by a scene button).
        Need(game.path is { } path && path.Transform.ChildCount >= RoadEvents.StageCount, $"the route object lacks the event stages 2 to {RoadEvents.StageCount - 1}");
        return faults;
    }
}
