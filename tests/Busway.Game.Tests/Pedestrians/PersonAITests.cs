/*
 * Runs single walkers in a PedestrianScene and checks how a PersonAI picks a waypoint, moves,
 * turns, waits and leaves. Each test builds a path, puts a walker near it with Spawn and advances
 * game time with Step or StepSeconds before reading the walker's state. Spawn already chooses the
 * current waypoint, while arrival, trigger contact and destruction show only after a step, so the
 * order of spawn, step and measurement matters. The expected waypoint numbers follow from the
 * spawn positions, so moving a point can change them.
 */
using System.Numerics;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Game.Tests.Pedestrians;

public class PersonAITests
{
    // Five waypoints 4 units apart straight ahead of the stand-in bus, beyond its spawn ring.
    private static readonly Vector3[] Line = [.. Enumerable.Range(0, 5).Select(i => new Vector3(1f, 0f, 40f + (4f * i)))];

    /// <summary>
    /// Line has its points at z 40, 44, 48, 52 and 56, all at x 1. For z 53.4 the distances to 52
    /// and 56 are 1.4 and 2.6, which gives index 3. The last row is behind the line and 5 units up,
    /// and still gets the first point.
    /// </summary>
    [Theory]
    [InlineData(53.4f, 0f, 3)] // nearest to waypoint 3 of five
    [InlineData(50f, 0f, 2)] // halfway between 2 (at 48) and 3 (at 52): the earlier one
    [InlineData(-100f, 5f, 0)]
    public void The_closest_waypoint_is_the_nearest_and_of_a_tie_the_earlier(float z, float y, int expected)
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, Line);

        Assert.Same(path.waypoints[expected], path.GetClosestWaypoint(new Vector3(1f, y, z)));
        // A path with no waypoints answers null, so a caller has to cope with having no target.
        Assert.Null(s.Path(false).GetClosestWaypoint(Vector3.Zero));
    }

    /// <summary>
    /// The walker starts at z 53, nearest to waypoint 3 at z 52, so each row begins with 3. Forward
    /// counts up and reverse counts down. An open path ends with the walker leaving, and a looped
    /// one wraps from 4 to 0, or from 0 to 4 in reverse.
    /// </summary>
    [Theory]
    [InlineData(false, false, "3 4 gone")]
    [InlineData(true, false, "3 2 1 0 gone")]
    [InlineData(false, true, "3 4 0 1 2 3 4 0")]
    [InlineData(true, true, "3 2 1 0 4 3 2 1")]
    public void A_walker_heads_for_the_nearest_waypoint_then_walks_on_or_leaves_at_an_open_end(bool reverse, bool looped, string expected)
    {
        using var s = new PedestrianScene();
        var path = s.Path(looped, Line);
        var manager = s.Manager(PedestrianScene.Standing, path);
        // Lets the manager start before the walker is added to its list by hand. The path lies
        // outside the spawn ring, so the manager adds nobody of its own.
        s.Step();
        var walker = s.Spawn(PedestrianScene.Walker(reverse), new Vector3(2f, 0f, 53f), path);
        manager.people.Add(walker.SceneObject);

        var seen = new List<string> { walker.currentWaypointIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // Ends at eight entries, enough to show a looped path wrapping, or after 1800 steps, so a
        // walker that gets stuck fails the comparison instead of hanging the test.
        for (var frame = 0; frame < 60 * 30 && seen.Count < 8; frame++)
        {
            s.Step();
            if (walker.SceneObject.IsDestroyed)
            {
                seen.Add("gone");
                break;
            }

            var index = walker.currentWaypointIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Records an index only when it changes, since a walker keeps the same target for many
            // frames. The check inside holds the index and the waypoint reference together at
            // every change.
            if (seen[^1] != index)
            {
                Assert.Same(path.waypoints[walker.currentWaypointIndex], walker.currentWaypoint);
                seen.Add(index);
            }
        }

        Assert.Equal(expected, string.Join(' ', seen));

        // One that left the world is no longer counted by the manager.
        Assert.Equal(!looped, !manager.people.Contains(walker.SceneObject));
    }

    [Fact]
    public void A_walker_walks_at_its_speed_and_turns_toward_its_waypoint()
    {
        using var s = new PedestrianScene();
        var path = s.Path(false, new Vector3(20f, 0f, 30f), new Vector3(20f, 0f, 60f));
        var walker = s.Spawn(PedestrianScene.Walker(speed: 1.5f), new Vector3(20f, 0f, 30.05f), path);
        s.Step();
        Assert.Equal(1, walker.currentWaypointIndex); // arrived at 0 at once, now heads +Z

        s.StepSeconds(2f);

        // Two seconds at 1.5 units per second is 3 units, so about z 33. The tolerance of 0.1
        // takes in the 0.05 by which the walker started past waypoint 0.
        Assert.Equal(30f + (1.5f * 2f), walker.Transform.Position.Z, 0.1f);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ) > 0.95f, "faces where it walks");
    }

    /// <summary>
    /// Only the tag differs between the rows: the same body in the same place stops the walker as
    /// "Player" and is ignored as "Car".
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Car", false)]
    public void A_walker_stands_but_keeps_turning_while_the_bus_is_in_its_trigger_and_walks_on_after(string tag, bool stands)
    {
        using var s = new PedestrianScene();
        s.Player.SceneObject.Tag = tag;
        var path = s.Path(false, new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 40f));
        var walker = s.Spawn(PedestrianScene.SensingWalker, new Vector3(0f, 0f, 20.05f), path);
        // Waypoint 0 is only 0.05 away, so these steps get it behind the walker and leave the one
        // at z 40 as its target.
        s.Step(2);

        // Walking +Z but looking 90° off to +X; the bus pulls up across both ways it may look.
        walker.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        s.Player.Position = walker.Transform.Position + new Vector3(1.5f, 0f, 2f);
        // Gives the trigger time to notice the moved bus before the starting position and facing
        // are taken; otherwise steps made before the stop would count as movement.
        s.Step(3);
        var before = walker.Transform.Position;
        var yaw = Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ);
        s.StepSeconds(1f);

        Assert.Equal(stands, walker.isPlayerInFront);
        // Compares two booleans, so the "Car" row also demands that the walker did move.
        Assert.Equal(stands, Vector3.Distance(before, walker.Transform.Position) < 1e-4f);
        // The dot product with +Z is near 0 when looking along +X and 1 when facing the waypoint,
        // so a rise of 0.3 proves turning in both rows.
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ) > yaw + 0.3f, "keeps turning toward its waypoint");

        // Takes the bus far out of the trigger, then steps so that its leaving is noticed before
        // the walk is measured again.
        s.Player.Position = new Vector3(30f, 0f, 0f);
        s.Step(3);
        var stopped = walker.Transform.Position;
        s.StepSeconds(1f);

        Assert.False(walker.isPlayerInFront);
        Assert.True(walker.Transform.Position.Z > stopped.Z + 1.5f, "walks on once the bus has gone");
    }

    [Theory]
    [InlineData("empty path")]
    [InlineData("waypoint removed")]
    [InlineData("path removed")]
    public void A_walker_without_a_waypoint_or_path_stands_and_turns_nowhere(string what)
    {
        using var s = new PedestrianScene();
        var path = what == "empty path" ? s.Path(false) : s.Path(false, new Vector3(20f, 0f, 30f), new Vector3(20f, 0f, 60f));
        var walker = s.Spawn(PedestrianScene.Walker(), new Vector3(25f, 0f, 30f), path);
        // Both removals happen after Spawn has chosen a waypoint, so the walker loses a target it
        // already held. An empty path never gives it one.
        if (what == "waypoint removed")
        {
            s.Engine.Destroy(walker.currentWaypoint!.SceneObject);
        }
        else if (what == "path removed")
        {
            s.Engine.Destroy(path.SceneObject);
        }

        s.Step();
        var at = walker.Transform.Position;
        var facing = walker.Transform.Rotation;
        s.StepSeconds(1f);

        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(facing, walker.Transform.Rotation);
        // An empty path leaves the index at -1. In the other rows the nearest point, 5 units away,
        // was waypoint 0, and the index stays there after the removal.
        Assert.Equal(what == "empty path" ? -1 : 0, walker.currentWaypointIndex);
    }
}
