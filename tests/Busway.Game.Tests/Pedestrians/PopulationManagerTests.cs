using System.Numerics;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Pedestrians;

public class PopulationManagerTests
{
    [Theory]
    [InlineData(8f, 0f, true)]
    [InlineData(8f, 180f, false)]
    [InlineData(10f, 0f, true)] // both distance bounds are inclusive
    [InlineData(2f, 0f, true)]
    [InlineData(10.5f, 0f, false)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(8f, 22.5f, true)] // the spawn half-cone is inclusive
    [InlineData(8f, -22.5f, true)]
    [InlineData(8f, 23f, false)]
    public void A_waypoint_spawns_only_inside_the_ring_and_the_forward_cone(float distance, float degrees, bool spawns)
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, s.Around(distance, degrees));
        var manager = s.Manager(PedestrianScene.Standing, path);
        manager.frontAngle = OnEdge(s, path.waypoints[0].Position, degrees, manager.frontAngle);

        s.Step();

        Assert.Equal(spawns ? 1 : 0, manager.people.Count);
        if (spawns)
        {
            // Within 2 units of the waypoint across the ground, at its height.
            var person = manager.people[0].Transform.Position;
            var w = path.waypoints[0].Position;
            Assert.Equal(w.Y, person.Y);
            Assert.True(Vector2.Distance(new Vector2(w.X, w.Z), new Vector2(person.X, person.Z)) <= 2f);
        }
    }

    [Fact]
    public void A_waypoint_waits_five_seconds_of_game_time_and_while_its_walker_is_within_three_units()
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, s.Around(8f, 0f));
        var manager = s.Manager(PedestrianScene.Standing, path);
        s.Step();
        Assert.Single(manager.people);

        // Standing by the waypoint it keeps it silent well past the interval.
        s.StepSeconds(8f);
        Assert.Single(manager.people);

        // Moved just outside 3 units (but kept ahead, so not removed): the timer is long due.
        manager.people[0].Transform.Position = path.waypoints[0].Position + new Vector3(3f, 0f, 0f);
        s.Step();
        Assert.Equal(2, manager.people.Count);

        // The new one walks off at once; the waypoint still waits out its five seconds.
        manager.people[1].Transform.Position = path.waypoints[0].Position + new Vector3(-3.5f, 0f, 0f);
        s.StepSeconds(4.9f);
        Assert.Equal(2, manager.people.Count);
        s.StepSeconds(0.2f);
        Assert.Equal(3, manager.people.Count);

        // Game time stands still at time scale 0.
        manager.people[2].Transform.Position = path.waypoints[0].Position + new Vector3(0f, 0f, -3.5f);
        s.Engine.Clock.TimeScale = 0f;
        s.StepSeconds(10f);
        Assert.Equal(3, manager.people.Count);
    }

    [Fact]
    public void At_most_ten_live_walkers_and_a_frame_spawns_at_every_qualifying_waypoint_up_to_that()
    {
        using var s = new PedestrianScene();

        // Twelve waypoints ahead on one path; no proximity rule, so only the cap holds them back.
        var path = s.Path(false, [.. Enumerable.Range(0, 12).Select(i => s.Around(3f + (0.5f * i), -20f + (i * 3.6f)))]);
        var manager = s.Manager(PedestrianScene.Standing, path);
        manager.proximityRadius = 0f;

        s.Step();
        Assert.Equal(10, manager.people.Count);

        s.StepSeconds(6f);
        Assert.Equal(10, manager.people.Count);

        var gone = manager.people[0];
        manager.RemovePerson(gone);
        s.Engine.Destroy(gone);
        s.Step();
        Assert.Equal(10, manager.people.Count);
        Assert.DoesNotContain(gone, manager.people);
    }

    [Theory]
    [InlineData(20f, 0f, false)]
    [InlineData(20f, 180f, true)]
    [InlineData(14f, 180f, false)]
    [InlineData(15f, 180f, false)] // both removal tests are strict
    [InlineData(20f, 30f, false)]
    [InlineData(20f, -30f, false)]
    [InlineData(20f, 31f, true)]
    [InlineData(16f, 90f, true)]
    public void A_walker_is_removed_only_beyond_fifteen_units_and_outside_the_thirty_degree_half_cone(float distance, float degrees, bool removed)
    {
        using var s = new PedestrianScene();
        var manager = s.Manager(PedestrianScene.Standing);
        s.Step();
        var person = s.Engine.Instantiate(PedestrianScene.Standing, s.Around(distance, degrees), Quaternion.Identity);
        manager.people.Add(person);
        manager.removeAngle = OnEdge(s, person.Transform.Position, degrees, manager.removeAngle);

        s.Step();

        Assert.Equal(removed, !manager.people.Contains(person));
        Assert.Equal(removed, person.IsDestroyed);
    }

    /// <summary>
    /// The stand-in bus is 2.5 × 10 units: waypoints 2.5 and 4.5 units ahead lie under its body,
    /// as a crossing's do under a real bus. Walkers spawned there stand beside it, within 2 units
    /// of their waypoint, and walkers the bus drives onto step out of its way.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-1.1f)]
    public void Walkers_keep_out_of_the_bus_s_body_when_spawned_under_it_or_driven_onto(float across)
    {
        using var s = new PedestrianScene();
        var under = new[] { new Vector3(across, 0f, 2.5f), new Vector3(-across, 0f, 6f), new Vector3(across, 0f, 9.5f) };
        var manager = s.Manager(PedestrianScene.Standing, s.Path(false, under));
        manager.proximityRadius = 1f;
        manager.frontAngle = 90f;
        var outside = new Vector2(1.25f + PopulationManager.BodyClearance - 0.001f, 5f + PopulationManager.BodyClearance - 0.001f);
        bool Clear(SceneObject p)
        {
            var local = Vector3.Transform(p.Transform.Position - s.Player.Position, Quaternion.Inverse(s.Player.Rotation));
            return MathF.Abs(local.X) >= outside.X || MathF.Abs(local.Z) >= outside.Y;
        }

        s.Step();
        Assert.Equal(3, manager.people.Count);
        Assert.All(manager.people, p => Assert.True(Clear(p), $"spawned inside the bus at {p.Transform.Position}"));
        Assert.All(manager.people.Zip(under), pair => Assert.True(
            Vector2.Distance(new Vector2(pair.First.Transform.Position.X, pair.First.Transform.Position.Z), new Vector2(pair.Second.X, pair.Second.Z)) <= 2.001f));

        // The bus drives on over them, turning a little: each frame they are beside it, not in it.
        var stood = manager.people.Select(p => p.Transform.Position.Y).ToList();
        for (var i = 0; i < 60; i++)
        {
            s.Player.Position += s.Player.Forward * 0.2f;
            s.Turn(i * 0.2f);
            s.Step();
            Assert.All(manager.people, p => Assert.True(Clear(p), $"inside the bus at {p.Transform.Position} at frame {i}"));
        }

        Assert.Equal(stood, manager.people.Select(p => p.Transform.Position.Y));
    }

    [Fact]
    public void A_walker_leaving_at_the_end_of_its_path_frees_its_place_for_the_next_frame()
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, s.Around(8f, 0f), s.Around(8f, 0f) + new Vector3(0f, 0f, 0.5f));
        var manager = s.Manager(PedestrianScene.Walker(), path);
        manager.maxPeople = 1;
        manager.spawnInterval = 0f;
        manager.proximityRadius = 0f;
        s.Step();
        var first = Assert.Single(manager.people);

        var frames = 0;
        while (manager.people.Contains(first) && frames++ < 600)
        {
            s.Step();
            if (manager.people.Count == 1 && manager.people[0] != first)
            {
                break;
            }
        }

        // The frame it left the manager forgot it and it went out of the world (parked for reuse);
        // the very next frame a walker stands at the path's start again.
        Assert.DoesNotContain(first, manager.people);
        Assert.True(manager.walkerPool.IsParked(first));
        s.Step();
        var second = Assert.Single(manager.people);
        Assert.True(Vector3.Distance(second.Transform.Position, path.waypoints[0].Position) <= 2f);
    }

    [Fact]
    public void A_walker_out_of_the_world_waits_hidden_and_still_and_the_next_spawn_takes_it_back_as_new()
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, s.Around(8f, 0f), s.Around(8f, 0f) + new Vector3(0f, 0f, 0.5f));
        var cap = WalkerTemplates.Create(2)[1]; // a capped one: pieces on child objects too
        var manager = s.Manager(cap, path);
        manager.maxPeople = 1;
        manager.spawnInterval = 0f;
        manager.proximityRadius = 0f;
        s.Step();
        var first = Assert.Single(manager.people);
        var parts = first.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c is not Busway.Platform.Physics.Rigidbody and not Busway.Platform.Physics.Collider).ToList();
        Assert.Contains(parts, c => c is MeshRenderer);

        s.StepSeconds(3f);
        Assert.True(manager.walkerPool.IsParked(first) || manager.people.Contains(first));
        while (!manager.walkerPool.IsParked(first))
        {
            s.Step();
        }

        // Parked: nothing of it draws or runs, and it waits far below the street.
        Assert.DoesNotContain(first, manager.people);
        Assert.All(parts, c => Assert.False(c.IsActiveAndEnabled, c.ToString()));
        Assert.True(first.Transform.Position.Y < -100f);
        Assert.Null(first.GetComponent<PersonAI>()!.path);

        // The next frame's spawn is the same object, switched on at the path and walking it anew,
        // fading in again (its cap joins it halfway).
        s.Step();
        Assert.Same(first, Assert.Single(manager.people));
        Assert.All(parts.Where(c => c.SceneObject == first), c => Assert.True(c.IsActiveAndEnabled, c.ToString()));
        Assert.InRange(first.GetComponent<WalkerFadeIn>()!.Progress, 0f, 0.2f);
        s.StepSeconds(WalkerFadeIn.Seconds);
        Assert.All(parts, c => Assert.True(c.IsActiveAndEnabled, c.ToString()));
        Assert.Equal(1f, first.GetComponent<CharacterRenderer>()!.Opacity);
        Assert.True(Vector3.Distance(first.Transform.Position, path.waypoints[0].Position) <= 2.5f);
        var ai = first.GetComponent<PersonAI>()!;
        Assert.Same(path, ai.path);
        Assert.False(ai.isPlayerInFront);

        // Its trigger still notices the bus stopping in front of it.
        s.Player.Position = first.Transform.Position + (first.Transform.Forward * 2.5f);
        s.Step(4);
        Assert.True(ai.isPlayerInFront);
        Assert.Equal(1, manager.walkerPool.Built);
    }

    [Fact]
    public void A_walker_destroyed_some_other_way_is_dropped_and_a_waypoint_added_after_the_start_is_due()
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, s.Around(8f, 0f));
        var manager = s.Manager(PedestrianScene.Standing, path);
        manager.maxPeople = 1;
        s.Step();
        var first = Assert.Single(manager.people);

        // Gone with no word to the manager: it no longer counts.
        s.Engine.Destroy(first);
        s.Step(2);
        Assert.Empty(manager.people);

        // The first waypoint still waits out its interval; one the start never timed is due at once.
        var late = path.AddWaypoint(s.Around(6f, 0f));
        s.Step();
        var second = Assert.Single(manager.people);
        Assert.True(Vector3.Distance(second.Transform.Position, late.Position) <= 2f);
        Assert.Equal(s.Engine.Clock.Time + manager.spawnInterval, manager.waypointTimers[late], 1e-3f);
    }

    [Fact]
    public void Start_publishes_the_manager_and_times_every_waypoint_from_now_and_a_new_run_clears_it()
    {
        using var s = new PedestrianScene();
        var paths = new[] { s.Path(true, s.Around(30f, 0f), s.Around(31f, 0f)), s.Path(false, s.Around(40f, 0f)) };
        s.StepSeconds(1f);
        var manager = s.Manager(PedestrianScene.Standing, paths);
        Assert.Null(PopulationManager.instance);

        s.Step();

        Assert.Same(manager, PopulationManager.instance);
        Assert.Equal(3, manager.waypointTimers.Count);
        Assert.All(manager.waypointTimers.Values, t => Assert.InRange(t, 0.99f, s.Engine.Clock.Time));
        new PedestriansFeature().ResetStatics();
        Assert.Null(PopulationManager.instance);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 1f, 1f, 45f)] // measured in three dimensions
    [InlineData(0f, 0f, 0f, 0f)] // on top of the player
    public void The_angle_to_the_front_follows_the_rule(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, PopulationManager.AngleToFront(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitZ), 1e-3f);
        Assert.Equal(0f, PopulationManager.AngleToFront(Vector3.UnitX, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// A point meant to lie on a cone's edge comes out a few millionths of a degree off in floats;
    /// the cone is then opened to exactly that point's angle (a hair from the default), so the
    /// bound is tested as equal. Other points keep the default cone.
    /// </summary>
    private static float OnEdge(PedestrianScene s, Vector3 point, float degrees, float fullAngle)
    {
        if (MathF.Abs(MathF.Abs(degrees) - (fullAngle * 0.5f)) > 1e-3f)
        {
            return fullAngle;
        }

        var angle = PopulationManager.AngleToFront(point, s.Player.Position, s.Player.Forward);
        Assert.Equal(fullAngle * 0.5f, angle, 1e-4f);
        return 2f * angle;
    }
}
