/*
 * Drives buses on a headless physics rig and holds their measured speeds, distances and lean to
 * ranges. Each test builds its own BusRig, then either sets the bus input and steps the host, or
 * lets DriveUntil hold one input until a condition is met or the seconds run out. A condition that
 * is always false therefore means driving for the full time. Phases within a test build on each
 * other, since the bus keeps its speed and position between them.
 */
using System.Numerics;
using Busway.Game.Driving.Vehicle;

namespace Busway.Game.Tests.Driving;

/// <summary>The handling figures of every bus, measured headless on the physics.</summary>
public sealed class BusHandlingTests
{
    public static TheoryData<int> Buses => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Buses))]
    public void Accelerates_tops_out_and_stops_like_a_bus(int bus)
    {
        using var rig = new BusRig(bus);
        var toFifty = rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => rig.Bus.SpeedKmh >= 50f, 30);
        // DriveUntil gives null when the speed isn't reached in time; 99 stands in for it and
        // falls outside the range, so the test fails.
        Assert.InRange(toFifty ?? 99f, 8f, 10.5f);

        // Taken while the bus still does about 50 km/h, so the distance below is the braking
        // distance from that speed.
        var from = rig.Bus.Position;
        var stopped = rig.DriveUntil(new DriverInput(0f, 1f, 0f, false), () => rig.Bus.SpeedKmh < 0.5f, 20);
        Assert.NotNull(stopped);
        Assert.InRange(Vector3.Distance(from, rig.Bus.Position), 5f, 25f);

        // From standstill again, a full minute at full throttle, long enough for the speed to
        // level off at its maximum.
        rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => false, 60);
        Assert.InRange(rig.Bus.SpeedKmh, 63f, 76f);
        Assert.True(rig.Bus.Gear >= 4);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Stays_upright_on_a_full_lock_circle(int bus)
    {
        using var rig = new BusRig(bus);
        rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => rig.Bus.SpeedKmh >= 35f, 20);
        var worst = 0f;
        rig.Bus.Input = new DriverInput(1f, 0f, 1f, false);
        // 1,800 steps, or 30 seconds at 60 steps a second. The worst tilt is kept at each step
        // because a brief lean would no longer show at the end.
        for (var i = 0; i < 30 * 60; i++)
        {
            rig.Host.Step();
            worst = MathF.Max(worst, rig.TiltDegrees);
        }

        Assert.True(worst < 12f, $"leaned {worst:0.0}°");
        Assert.Equal(rig.Bus.Wheels.Count, rig.Bus.GroundedWheels);
    }

    [Fact]
    public void The_body_leans_out_of_turns_and_dips_under_braking_while_the_physics_body_stays_level()
    {
        using var rig = new BusRig(0);
        var bus = rig.Bus;
        // The leaning node is found as the last child of the bus, so the order of children
        // matters; the name check below guards it.
        var lean = bus.Transform.GetChild(bus.Transform.ChildCount - 1);
        Assert.Equal("Body Lean", lean.SceneObject.Name);
        // The wheels must not hang under the leaning node, or they would tip along with the
        // bodywork.
        Assert.DoesNotContain(Enumerable.Range(0, lean.ChildCount), i => lean.GetChild(i).SceneObject.Name == "Wheel Pivot");

        rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => bus.SpeedKmh >= 30f, 20);
        bus.Input = new DriverInput(0.6f, 0f, 0.6f, false);
        rig.Host.StepSeconds(4);
        var roll = bus.LeanDegrees.X;
        Assert.InRange(roll, 0.5f, BusController.MaxRollDegrees); // out of a right turn: to the left
        // The lean is only for show: the physics body must stay nearly level in the same turn.
        Assert.True(rig.TiltDegrees < 1.5f, $"the body itself tilted {rig.TiltDegrees:0.0}°");

        bus.Input = new DriverInput(0f, 1f, 0f, false);
        rig.Host.StepSeconds(0.8);
        Assert.InRange(bus.LeanDegrees.Y, 0.5f, BusController.MaxPitchDegrees); // braking: nose down

        // Standing still it settles level again.
        rig.Host.StepSeconds(6);
        Assert.True(bus.LeanDegrees.Length() < 0.1f, $"still leaning {bus.LeanDegrees}");
    }

    [Fact]
    public void Climbs_a_kerb_at_an_angle_without_tipping()
    {
        using var rig = new BusRig();
        // The box is 0.15 high with its centre at 0.075, so it rests on the ground at height 0.
        // Turned by 25 degrees, its far edge crosses x 0 near z -2443, which is why passing -2440
        // counts as over it.
        rig.AddBox("Kerb", new Vector3(0f, 0.075f, -2460f), new Vector3(60f, 0.15f, 30f), yawDegrees: 25f);
        var worst = 0f;
        rig.Bus.Input = new DriverInput(0.6f, 0f, 0f, false);
        for (var i = 0; i < 20 * 60; i++)
        {
            rig.Host.Step();
            worst = MathF.Max(worst, rig.TiltDegrees);
        }

        Assert.True(rig.Bus.Position.Z > -2440f, "the bus drove over the kerb");
        Assert.True(worst < 8f, $"leaned {worst:0.0}°");
    }

    [Fact]
    public void Reverses_out_of_a_corner()
    {
        using var rig = new BusRig();
        rig.AddBox("Wall Ahead", new Vector3(0f, 2f, -2470f), new Vector3(30f, 4f, 1f));
        rig.AddBox("Wall Side", new Vector3(4f, 2f, -2480f), new Vector3(1f, 4f, 30f));
        rig.DriveUntil(new DriverInput(0.5f, 0f, 0f, false), () => false, 12);
        // The wall's near face is at z -2470.5, so a bus centre still short of -2472 was held back
        // by it.
        Assert.True(rig.Bus.Position.Z < -2472f);
        rig.DriveUntil(new DriverInput(0f, 0f, 0f, false), () => false, 1);

        var pinned = rig.Bus.Position;
        // The second input value brakes a moving bus, but held at standstill it selects reverse,
        // gear -1.
        rig.DriveUntil(new DriverInput(0f, 1f, -0.6f, false), () => false, 8);
        Assert.Equal(-1, rig.Bus.Gear);
        Assert.True(Vector3.Distance(pinned, rig.Bus.Position) > 8f, "the bus backed away");
        // Speed is negative in reverse, so this caps backing up at 16 km/h.
        Assert.True(rig.Bus.SpeedKmh > -16f, "reverse is slow");
    }

    [Fact]
    public void Drag_and_kinematic_switches_act_on_the_body()
    {
        using var rig = new BusRig();
        rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => rig.Bus.SpeedKmh >= 40f, 20);
        // With no throttle and no brake, the slowdown that follows comes from the drag setting and
        // not from the pedals.
        rig.Bus.Input = default;
        rig.Bus.Drag = 10f;
        rig.Host.StepSeconds(1);
        Assert.True(rig.Bus.SpeedKmh < 5f, "drag 10 slows the bus hard");
        rig.Bus.Drag = 0.01f;

        rig.Bus.IsKinematic = true;
        var at = rig.Bus.Position;
        rig.Bus.Input = new DriverInput(1f, 0f, 0f, false);
        rig.Host.StepSeconds(2);
        // Exact equality is intended: full throttle must not move a kinematic body at all.
        Assert.Equal(at, rig.Bus.Position);
        rig.Bus.IsKinematic = false;
        // The throttle set earlier is still held, so the bus must pull away once physics drives it
        // again.
        rig.Host.StepSeconds(3);
        Assert.True(rig.Bus.SpeedKmh > 5f);
    }
}
