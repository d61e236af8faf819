/*
 * Compares the bus's resting height with the road beneath it while it is held at a stop or
 * drop-off, and after it is let go. One test enters the trigger directly on several levels; the
 * other lets the autopilot reach the stop and watches the release. RoadHeight gives the first its
 * reference by casting a ray down through the physics world.
 */
using System.Numerics;
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.Tests.Flow;
using Busway.Game.Vehicles;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>Where the bus stands while it is held at the stop and at the drop-off: on the road, never in the air.</summary>
[Collection(GameStatics.Name)]
public sealed class StopPoseTests
{
    [Theory]
    [InlineData(0, MainPlayer.Pickup)]
    [InlineData(0, MainPlayer.Dropoff)]
    [InlineData(3, MainPlayer.Pickup)]
    [InlineData(5, MainPlayer.Dropoff)]
    public void The_bus_is_held_on_the_road_at_the_stop_and_the_drop_off(int level, string tag)
    {
        using var m = new MissionGame(level);
        var parts = DrivingSceneParts.Of(m.Engine)!;
        var bus = parts.Bus;
        var trigger = parts.City.Stages.Select(s => s.Trigger).Single(t => t?.Tag == tag)!;
        // Calling Entered directly replaces the drive, so the bus has to be moved onto the trigger
        // from wherever the scene put it.
        bus.GetComponent<MainPlayer>()!.Entered(trigger);
        m.Game.StepSeconds(3);

        Assert.True(bus.IsKinematic);
        var at = bus.Position;
        // Only X and Z are compared with the trigger; the height is judged against the road below.
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(trigger.Transform.Position.X, trigger.Transform.Position.Z)), 0f, 0.01f);
        var road = RoadHeight(m, at);
        Assert.True(MathF.Abs(at.Y - road) < 0.05f, $"held at y {at.Y:0.00} over a road at {road:0.00}");
        Assert.Equal(bus.Wheels.Count, bus.GroundedWheels);
    }

    [Fact]
    public void Released_after_boarding_the_bus_stays_where_it_stood()
    {
        using var m = new MissionGame(0);
        var game = m.Controller;
        var bus = DrivingSceneParts.Of(m.Engine)!.Bus;
        m.Vehicles.Autopilot = true;
        m.Until(() => game.Phase == "boarding", 240, "the stop");
        // With the autopilot off, a change in height after the release comes from the bus settling
        // and not from driving on.
        m.Vehicles.Autopilot = false;
        m.Until(() => !bus.IsKinematic, 60, "the end of boarding");
        var held = bus.Position.Y;
        // The lowest point over 60 steps is kept, so a drop followed by a bounce still counts. A
        // bus held 0.2 m up would show about 0.2, well over the 0.05 limit.
        var lowest = held;
        for (var i = 0; i < 60; i++)
        {
            m.Game.Step();
            lowest = MathF.Min(lowest, bus.Position.Y);
        }

        Assert.True(held - lowest < 0.05f, $"dropped {held - lowest:0.00} m when released");
        Assert.Equal(bus.Wheels.Count, bus.GroundedWheels);
    }

    private static float RoadHeight(MissionGame m, Vector3 at)
    {
        var world = (PhysicsWorld)m.Engine.Physics!;
        // The ray starts 5 m above the point and reaches 15 m below it. The wheel mask and the
        // ignored triggers keep it from stopping on the trigger the bus stands in.
        Assert.True(world.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f, DrivingLayers.WheelMask, hitTriggers: false));
        return hit.Point.Y;
    }
}
