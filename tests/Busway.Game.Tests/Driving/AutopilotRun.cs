using System.Numerics;
using Busway.Game.City;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// One autopilot drive of a level's route, counting how often a wheel climbs a kerb (a contact
/// standing above the road) and how often the bus goes into reverse.
/// </summary>
internal sealed record AutopilotRun(bool Completed, int KerbMounts, int Reversals, float Seconds, string Where)
{
    /// <summary>A wheel's contact this high above the road stands on a pavement.</summary>
    public const float KerbContactHeight = CityMetrics.KerbHeight / 2f;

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
        var completed = d.Host.StepUntil(
            () =>
            {
                frames++;
                var up = false;
                foreach (var w in bus.Wheels)
                {
                    if (w.Grounded && w.Contact.Y > KerbContactHeight)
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
                return d.Scene.Route.Completed;
            },
            timeoutSeconds);
        return new AutopilotRun(completed, mounts, reversals, frames / 60f, at.ToString());
    }

    public override string ToString() => $"completed {Completed} in {Seconds:0}s, kerb mounts {KerbMounts}, reversals {Reversals}, mounts at{Where}";
}
