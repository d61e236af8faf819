using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Route;
using Busway.Game.Driving.Vehicle;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// One autopilot drive of a level's route, counting how often a wheel climbs a kerb (a contact
/// standing above the road) and how often the bus goes into reverse, and timing its pace: the
/// seconds to the first stop, the top speed, and the longest time spent in a junction where the
/// route turns (the bus's centre within <see cref="JunctionReach"/> of the turn's middle).
/// </summary>
internal sealed record AutopilotRun(bool Completed, int KerbMounts, int Reversals, float Seconds, string Where)
{
    /// <summary>A wheel's contact this high above the ground (the road) stands on a pavement.</summary>
    public const float KerbContactHeight = CityMetrics.KerbHeight / 2f;

    /// <summary>How near a turn's middle the bus counts as in the junction, metres.</summary>
    public const float JunctionReach = 12f;

    /// <summary>Seconds from the start to the first stage's trigger (null if never reached).</summary>
    public float? FirstStopSeconds { get; init; }

    public float TopKmh { get; init; }

    /// <summary>Seconds in each junction where the route turns, in driving order.</summary>
    public IReadOnlyList<float> JunctionSeconds { get; init; } = [];

    public static AutopilotRun Drive(DrivingHost d, double timeoutSeconds)
    {
        d.Controller.Autopilot = true;
        var bus = d.Scene.Bus;
        var mounts = 0;
        var reversals = 0;
        var onKerb = false;
        var reversing = false;
        var at = new System.Text.StringBuilder();
        var frames = 0;
        float? firstStop = null;
        var top = 0f;
        var turns = Turns(d.Scene.Route.Stages);
        var ground = CityTerrain.Of(d.Scene.City.Level);
        var inJunction = new float[turns.Count];
        d.Scene.Route.TriggerReached += (_, _) => firstStop ??= frames / 60f;
        var completed = d.Host.StepUntil(
            () =>
            {
                frames++;
                var up = false;
                foreach (var w in bus.Wheels)
                {
                    if (w.Grounded && w.Contact.Y - ground.HeightAt(w.Contact.X, w.Contact.Z) > KerbContactHeight)
                    {
                        up = true;
                    }
                }

                if (up && !onKerb)
                {
                    mounts++;
                    var p = bus.Position;
                    at.Append($" ({p.X:0.0},{p.Z:0.0} {bus.SpeedKmh:0}km/h)");
                }

                onKerb = up;
                var back = bus.SpeedMs < -0.3f;
                if (back && !reversing)
                {
                    reversals++;
                }

                reversing = back;
                top = MathF.Max(top, bus.SpeedKmh);
                var flat = new Vector3(bus.Position.X, 0f, bus.Position.Z);
                for (var i = 0; i < turns.Count; i++)
                {
                    if (Vector3.Distance(flat, turns[i]) < JunctionReach)
                    {
                        inJunction[i] += 1f / 60f;
                    }
                }

                return d.Scene.Route.Completed;
            },
            timeoutSeconds);
        return new AutopilotRun(completed, mounts, reversals, frames / 60f, at.ToString()) { FirstStopSeconds = firstStop, TopKmh = top, JunctionSeconds = inJunction };
    }

    /// <summary>The middle of each junction a route turns at: the waypoints between two lane runs that meet at an angle.</summary>
    public static List<Vector3> Turns(IReadOnlyList<RouteStage> stages)
    {
        var middles = new List<Vector3>();
        foreach (var stage in stages)
        {
            var w = stage.Waypoints.Select(p => new Vector3(p.X, 0f, p.Z)).ToList();
            for (var i = 0; i < w.Count - 1;)
            {
                var j = i + 1;
                while (j < w.Count - 1 && Vector3.Distance(w[j], w[j + 1]) < TurnPlanner.ShortLeg)
                {
                    j++;
                }

                if (j > i + 1 && j < w.Count - 1 && Vector3.Dot(Vector3.Normalize(w[i + 1] - w[i]), Vector3.Normalize(w[j + 1] - w[j])) < 0.7f)
                {
                    var sum = Vector3.Zero;
                    for (var k = i + 1; k <= j; k++)
                    {
                        sum += w[k];
                    }

                    middles.Add(sum / (j - i));
                }

                i = j;
            }
        }

        return middles;
    }

    public override string ToString() =>
        $"completed {Completed} in {Seconds:0}s, first stop {FirstStopSeconds:0.0}s, top {TopKmh:0} km/h, junctions [{string.Join(" ", JunctionSeconds.Select(s => s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}] s, kerb mounts {KerbMounts}, reversals {Reversals}, mounts at{Where}";
}
