/*
 * Checks what Gameplay.Record keeps of a run: the seconds driven and the arrival at the pickup
 * stop. The first test steps the game through a pause and an accident and compares the clock with
 * its starting value. The second takes the bus away from the driving controls and lets it coast
 * onto the marker.
 */
using System.Numerics;
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Tests.Flow;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Driving.Missions;

[Collection(GameStatics.Name)]
public sealed class RouteRecorderTests
{
    [Fact]
    public void The_route_s_clock_runs_while_the_bus_is_in_sight_and_stops_for_the_pause_menu_and_an_event_that_hides_it()
    {
        using var m = new MissionGame(1);
        var g = m.Controller;
        var record = g.Record;
        // Loading has already stepped some frames, so the clock is compared with this value and
        // not with zero.
        var start = record.Seconds;
        m.Game.StepSeconds(2);
        Assert.Equal(2, record.Seconds - start, 1);

        g.pause();
        m.Game.StepSeconds(3);
        Assert.Equal(2, record.Seconds - start, 1);
        g.resume();
        m.Game.StepSeconds(1);
        Assert.Equal(3, record.Seconds - start, 1);

        // The accident takes the bus out at once: its scene is not driving.
        g.accident();
        m.Game.StepSeconds(4);
        Assert.Equal(3, record.Seconds - start, 1);
    }

    [Theory]
    [InlineData(14f, true)]
    [InlineData(45f, false)]
    public void The_arrival_at_the_stop_is_taken_as_the_bus_rolls_onto_its_marker(float kmh, bool smooth)
    {
        using var m = new MissionGame(0);
        // Switched off so that the controls cannot write over the input set below.
        m.Engine.FindObjectOfType<DrivingControls>()!.Enabled = false;
        var bus = m.Controller.Bus!.GetComponent<BusController>()!;
        var stop = m.Engine.FindObjectsOfType<BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Tag == MainPlayer.Pickup).Transform;

        // Lined up 25 m short of the stop, rolling in with the engine off.
        bus.Body.MovePosition(stop.Position - (stop.Forward * 25f) + new Vector3(0f, 0.05f, 0f));
        bus.Body.MoveRotation(stop.Rotation);
        m.Game.Step(2);
        // Converts km/h to m/s: 45 becomes 12.5.
        bus.Body.Velocity = stop.Forward * (kmh / 3.6f);
        bus.Input = default;
        m.Until(() => m.Controller.Record.Pickup is not null, 20, "the stop");

        var arrival = m.Controller.Record.Pickup!.Value;
        // Coasting may cost up to 4 km/h, so 14 may arrive as 10.
        Assert.InRange(arrival.SpeedKmh, kmh - 4f, kmh + 0.5f);
        Assert.True(arrival.PeakDeceleration < 1f, $"coasting braked at {arrival.PeakDeceleration:0.0} m/s²");
        Assert.Equal(smooth, arrival.Smooth);
    }
}
