using System.Numerics;
using Busway.Game.Driving;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Tests.Flow;
using Busway.Game.Vehicles;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>The autopilot's lines are planned as the level starts, not when the bus reaches a stage.</summary>
[Collection(GameStatics.Name)]
public sealed class RoutePlanningTests
{
    [Fact]
    public void Every_stage_is_planned_at_the_start_as_it_would_be_on_reaching_it_and_driving_it_plans_nothing_more()
    {
        using var m = new MissionGame(level: 0);
        var parts = DrivingSceneParts.Of(m.Engine)!;
        var autopilot = parts.Controls.Autopilot;
        var world = (PhysicsWorld)m.Engine.Physics!;
        float Ground(Vector3 p) =>
            world.Raycast(p + new Vector3(0f, 6f, 0f), -Vector3.UnitY, out var hit, 7f, DrivingLayers.WheelMask, hitTriggers: false) ? hit.Point.Y : 0f;

        Assert.Equal(2, parts.Route.Stages.Count);
        var planned = parts.Route.Stages.Select(s => autopilot.PlanFor(s.Waypoints)).ToList();
        Assert.All(planned, Assert.NotNull);
        Assert.True(planned[1]!.Turns > 0);

        // Drive through the stop onto the second stage: the plans made at the start are the ones driven.
        m.Vehicles.Autopilot = true;
        m.Until(() => autopilot.Plan is not null, 2, "the first stage's drive");
        Assert.Same(planned[0], autopilot.Plan);
        var game = m.Controller;
        m.Until(() => game.Phase == "driving on" && m.Shown(game.RouteStage(1)), 300, "the second stage");
        m.Game.StepSeconds(0.5);
        Assert.Same(planned[1], autopilot.Plan);

        // The city in place at the start is the one the bus drives through: planned now, the lines are the same.
        for (var i = 0; i < planned.Count; i++)
        {
            var now = TurnPlanner.Build(parts.Route.Stages[i].Waypoints, parts.Bus.Design, Autopilot.CruiseKmh / 3.6f, Ground);
            Assert.Equal(now.Points, planned[i]!.Points);
            Assert.Equal(now.Speeds, planned[i]!.Speeds);
        }
    }
}
