/*
 * Takes a snapshot of the running mission as JSON, which MissionScene registers as the dump's
 * "mission" section. Build starts from the static level and mission numbers, which need no
 * controller, then adds what the current Gameplay holds. The helpers below turn the route record
 * and the bus's two passenger groups for this level into nested objects, with null wherever there
 * is nothing to report.
 */
using System.Text.Json.Nodes;
using Busway.Game.Driving.Stops;
using Busway.Game.LevelSelect;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving.Missions;

/// <summary>The <c>mission</c> section of the state dump: phase, level, mission number, panels shown, fuel, triggers, boarding.</summary>
public static class MissionDump
{
    public static JsonNode? Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var game = Gameplay.instance;
        var node = new JsonObject
        {
            ["levelNO"] = LevelSelection.levelNO,
            ["messionNum"] = Gameplay.messionNum,
        };
        // The instance is static, so it can still point at a controller that has been destroyed;
        // both cases end with the numbers alone.
        if (game is null || game.IsDestroyed)
        {
            node["active"] = false;
            return node;
        }

        node["active"] = true;
        node["phase"] = game.Phase;
        node["levels"] = game.levels.Length;
        node["missions"] = game.messions.Length;
        var shown = new JsonArray();
        foreach (var (name, obj) in game.Screens())
        {
            if (obj is { ActiveSelf: true })
            {
                shown.Add((JsonNode?)name);
            }
        }

        node["panels"] = shown;
        // Null means the gauge is hidden or there is no fuel object, which keeps it apart from a
        // gauge reading 0.
        node["fuel"] = game.fuell is { ActiveSelf: true } && game.fuel is { } f ? Math.Round(f.Gauge, 3) : null;
        var fired = new JsonArray();
        foreach (var t in game.TriggersFired)
        {
            fired.Add((JsonNode?)t);
        }

        node["triggers"] = fired;
        node["result"] = Result(game.Record.Result());
        if (game.busobject is { } bus)
        {
            var level = LevelSelection.levelNO;
            // A level past the end of the bus's list gives null instead of an exception.
            node["boarding"] = Group(level < bus.PickupPassnger.Length ? bus.PickupPassnger[level] : null);
            node["leaving"] = Group(level < bus.DDroppasnger.Length ? bus.DDroppasnger[level] : null);
        }

        return node;
    }

    /// <summary>The route so far (on the level-complete screen, the route as it ended).</summary>
    private static JsonObject Result(RouteResult r) => new()
    {
        ["seconds"] = Math.Round(r.Seconds, 1),
        ["knocks"] = r.Knocks,
        ["kerbStrikes"] = r.KerbStrikes,
        ["pickup"] = Arrival(r.Pickup),
        ["dropoff"] = Arrival(r.Dropoff),
        ["stars"] = RouteStars.Of(r),
    };

    private static JsonObject? Arrival(StopArrivalRecord? arrival) => arrival is not { } a ? null : new JsonObject
    {
        ["kmh"] = Math.Round(a.SpeedKmh, 1),
        ["peakDeceleration"] = Math.Round(a.PeakDeceleration, 2),
        ["smooth"] = a.Smooth,
    };

    private static JsonObject? Group(Platform.Core.SceneObject? group)
    {
        if (group?.GetComponent<BusStopManager>() is not { } manager)
        {
            return null;
        }

        // A null entry counts as a passenger but not as gone: five entries with one null and two
        // hidden give passengers 5, gone 2.
        var gone = manager.passengers.Count(p => p is { ActiveSelf: false });
        return new JsonObject
        {
            ["shown"] = group.ActiveSelf,
            ["passengers"] = manager.passengers.Length,
            ["count"] = manager.CurrentIndex,
            ["gone"] = gone,
        };
    }
}
