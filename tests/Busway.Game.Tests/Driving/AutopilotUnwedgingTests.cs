using System.Numerics;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// The autopilot never wedges: a bus that is merely held back creeps on; one that makes no
/// headway for 10 s backs off, away from what holds it, and drives a new line back onto the route.
/// </summary>
public sealed class AutopilotUnwedgingTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bus_held_back_by_heavy_drag_creeps_on_without_rocking_and_drives_on_once_freed()
    {
        // The road events slow the bus with a drag of 10 (under 1 km/h at full throttle); the
        // autopilot once took that for a wedge every 2.5 s and rocked between forward and reverse.
        using var d = new DrivingHost(0, 0, traffic: 0);
        var bus = d.Scene.Bus;
        var autopilot = d.Scene.Controls.Autopilot;
        d.Controller.Autopilot = true;
        d.Host.StepSeconds(3);
        bus.Drag = 10f;
        d.Host.StepSeconds(2);
        var left = autopilot.Remaining;
        var reversed = false;
        d.Host.StepUntil(() => (reversed |= bus.Gear < 0) && false, 40);
        output.WriteLine($"held back: {left - autopilot.Remaining:0.0} m in 40 s, back-offs {autopilot.BackOuts}, reversed {reversed}");
        Assert.False(reversed, "the bus went into reverse while only held back");
        Assert.Equal(0, autopilot.BackOuts);
        Assert.True(left - autopilot.Remaining > 5f, $"crept only {left - autopilot.Remaining:0.0} m in 40 s");

        bus.Drag = 0.01f;
        Assert.True(d.Host.StepUntil(() => autopilot.Remaining < 10f, 30), $"freed, the bus did not reach the stop ({autopilot.Remaining:0} m left)");
    }

    [Fact]
    public void Nose_against_a_wall_it_backs_off_and_rejoins_the_route()
    {
        // Turned 60° off the street with the front corner at a wall on the pavement: forward only
        // pushes it into the wall, so it has to back off and come at the lane again.
        using var d = new DrivingHost(0, 0, traffic: 0);
        var bus = d.Scene.Bus;
        var autopilot = d.Scene.Controls.Autopilot;
        var wall = d.Engine.Create("Wall");
        wall.Transform.Position = new Vector3(-34.5f, 1.5f, -70f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 3f, 30f) });
        Place(d, yawDegrees: 60f, frontRightCornerX: -35.3f, z: -80f);
        d.Controller.Autopilot = true;

        Assert.True(d.Host.StepUntil(() => autopilot.BackingOff, 12), "it never backed off");
        Assert.True(d.Host.StepUntil(() => !autopilot.BackingOff, 12), "it never stopped backing off");
        var backOuts = autopilot.BackOuts;
        Assert.True(autopilot.Rejoins >= 1, "no new line back onto the route");
        Assert.True(d.Host.StepUntil(() => autopilot.Remaining < 10f, 40), $"the stop was not reached ({autopilot.Remaining:0} m left)");
        output.WriteLine($"back-offs {autopilot.BackOuts}, rejoins {autopilot.Rejoins}");
        Assert.Equal(backOuts, autopilot.BackOuts); // once back on the route it drove on
        Assert.Contains(d.Engine.Log.Lines, l => l.Text.StartsWith("autopilot: no headway for 10 s", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_on_off_the_line_it_plans_a_way_back_instead_of_cutting_across()
    {
        // Three metres left of the lane and turned 25° toward it, as a player might leave it.
        using var d = new DrivingHost(0, 0, traffic: 0);
        var autopilot = d.Scene.Controls.Autopilot;
        var bus = d.Scene.Bus;
        Place(d, yawDegrees: 25f, frontRightCornerX: -37.5f, z: -90f);
        d.Controller.Autopilot = true;
        d.Host.Step(2);
        Assert.Equal(1, autopilot.Rejoins);
        var mounted = false;
        Assert.True(d.Host.StepUntil(() => (mounted |= bus.Wheels.Any(w => w.Grounded && w.Contact.Y > AutopilotRun.KerbContactHeight)) && false || autopilot.Remaining < 10f, 40), "the stop was not reached");
        Assert.False(mounted, "a wheel went up on a kerb");
        Assert.Equal(0, autopilot.BackOuts);
    }

    /// <summary>Puts the bus at rest at a heading (degrees right of +Z) with its front right corner at an x.</summary>
    private static void Place(DrivingHost d, float yawDegrees, float frontRightCornerX, float z)
    {
        var bus = d.Scene.Bus;
        var yaw = yawDegrees * MathF.PI / 180f;
        var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var corner = (heading * (bus.Design.Length / 2f)) + (right * (bus.Design.Width / 2f));
        bus.Transform.SetPositionAndRotation(new Vector3(frontRightCornerX - corner.X, bus.Position.Y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        bus.Body.Velocity = Vector3.Zero;
        bus.Body.AngularVelocity = Vector3.Zero;
        d.Host.Step(2);
    }
}
