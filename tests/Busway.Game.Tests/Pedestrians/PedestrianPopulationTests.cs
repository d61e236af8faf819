/*
 * Checks the pedestrians as a whole, from stored paths to walkers on the street, in a
 * PedestrianScene with a box for a bus. PedestrianPopulation.Create turns path data into a
 * manager, which spawns and removes walkers as the test moves the bus and steps the engine frame
 * by frame. The other tests cover closing a path into a loop, the debug drawing, and what a
 * walker's trigger volume reacts to.
 */
using System.Numerics;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Pedestrians;

public class PedestrianPopulationTests
{
    /// <summary>
    /// A last point equal to the first is dropped and makes the path a loop: five points with 0 0
    /// at both ends leave four waypoints. Without the repeat, all the points stay.
    /// </summary>
    [Theory]
    [InlineData("0 0, 10 0, 10 10, 0 10, 0 0", true, 4)]
    [InlineData("0 0, 10 0, 10 10", false, 3)]
    [InlineData("0 0, 10 0, 0 0", true, 2)] // there and back
    public void A_stored_path_that_ends_where_it_began_is_a_loop(string points, bool looped, int count)
    {
        // Each pair is a ground position whose second number becomes Z, while the height is passed
        // separately: "10 0" at 0.15 becomes (10, 0.15, 0).
        var ground = points.Split(',').Select(p => p.Trim().Split(' ')).Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();

        var path = PedestrianPathData.FromGround(ground, 0.15f);

        Assert.Equal(looped, path.Looped);
        Assert.Equal(count, path.Waypoints.Count);
        Assert.All(path.Waypoints, w => Assert.Equal(0.15f, w.Y));
        Assert.Equal(new Vector3(10f, 0.15f, 0f), path.Waypoints[1]);
    }

    [Fact]
    public void Walkers_appear_ahead_of_a_driving_bus_walk_with_their_animation_and_are_gone_once_far_behind()
    {
        using var s = new PedestrianScene();

        // The near pavement of a long straight street (3.5 units beside the bus, a waypoint every
        // 3) that the bus drives up at 8 units a second.
        var pavement = Enumerable.Range(0, 80).Select(i => new Vector3(3.5f, 0.15f, i * 3f)).ToArray();
        var manager = PedestrianPopulation.Create(s.Engine, [new PedestrianPathData(pavement, Looped: false)], s.Player);
        Assert.Equal(PedestrianPopulation.ManagerName, manager.Name);
        Assert.Equal(80, manager.paths[0].waypoints.Count);
        Assert.All(manager.paths[0].waypoints, w => Assert.Equal("Waypoint", w.SceneObject.Name));

        // Walkers are parked and taken again, so arrivals are counted, not distinct objects.
        var seen = new HashSet<SceneObject>();
        // Holds the walkers of the previous frame. It is replaced only after the arrivals are
        // counted, so a walker that was parked and comes back counts again.
        var present = new HashSet<SceneObject>();
        var arrivals = 0;
        var looks = new HashSet<(Color, Vector3, bool)>();
        var walked = false;
        // 1500 frames are 25 seconds, in which the bus covers 200 units. The pavement is 237 units
        // long, so the bus does not run past its end.
        for (var frame = 0; frame < 60 * 25; frame++)
        {
            s.Player.Position += new Vector3(0f, 0f, 8f * PedestrianScene.Frame);
            s.Step();
            arrivals += manager.people.Count(p => !present.Contains(p));
            present = [.. manager.people];
            foreach (var person in manager.people)
            {
                // Add returns true only the first time an object is met, so a reused walker does
                // not add another look.
                if (seen.Add(person))
                {
                    looks.Add((person.GetComponent<CharacterRenderer>()!.SharedMaterial.MainColor, person.Transform.LocalScale, person.GetComponent<PersonAI>()!.reverse));
                }
                Assert.True(Vector3.Distance(person.Transform.Position, s.Player.Position) < 25f, "no one lingers far away");
                walked |= person.GetComponent<Animator>()!.GetBool(AnimatorStates.Walk);
            }

            Assert.InRange(manager.people.Count, 0, manager.maxPeople);
        }

        Assert.True(arrivals > 10, $"a steady stream of walkers (saw {arrivals})");
        Assert.True(walked, "walkers walk with their walk cycle");
        // Walkers that have left the list must be waiting in the pool, not destroyed or forgotten.
        Assert.All(seen.Where(p => !manager.people.Contains(p)), p => Assert.True(manager.walkerPool.IsParked(p)));

        // The templates differ in clothes and build, and some walk the path backwards.
        Assert.True(looks.Count > 4, $"varied people ({looks.Count} looks)");
        // Item3 is the reverse flag, and both directions have to occur.
        Assert.Contains(looks, l => l.Item3);
        Assert.Contains(looks, l => !l.Item3);
    }

    [Fact]
    public void The_debug_overlay_is_off_until_its_key_and_changes_nothing()
    {
        using var s = new PedestrianScene();
        var manager = PedestrianPopulation.Create(s.Engine, [new PedestrianPathData([new(5f, 0f, 8f), new(5f, 0f, 20f)], Looped: true)], s.Player);
        var overlay = manager.GetComponent<PedestrianDebugDraw>()!;
        s.Step();
        Assert.False(overlay.Visible);
        Assert.Null(s.Engine.Find("Pedestrian Paths (debug)"));

        // Press and release are pushed with a frame between them, so the overlay sees the key go
        // down and is toggled once.
        s.Engine.Input.PushKeyDown(PedestrianDebugDraw.ToggleKey);
        s.Step();
        s.Engine.Input.PushKeyUp(PedestrianDebugDraw.ToggleKey);
        s.Step();

        Assert.True(overlay.Visible);
        var lines = s.Engine.Find("Pedestrian Paths (debug)")!.Transform.Children;
        Assert.Equal(2 + 2, lines.Count); // two balls, a line and the closing line
    }

    [Fact]
    public void Walkers_do_not_sense_each_other_but_still_wait_for_the_bus()
    {
        using var s = new PedestrianScene();
        var templates = WalkerTemplates.Create();

        // Two walkers face to face, each inside the other's look-ahead box, the bus far off.
        var a = s.Engine.Instantiate(templates[0], new Vector3(20f, 0f, 0f), Quaternion.Identity);
        var b = s.Engine.Instantiate(templates[1], new Vector3(20f, 0f, 2f), MathUtil.FromEulerDegrees(0f, 180f, 0f));
        // Both walkers write to this one list, so a single sensed contact on either side would
        // make it non-empty.
        var calls = new List<string>();
        a.AddComponent(new TriggerLog { Calls = calls });
        b.AddComponent(new TriggerLog { Calls = calls });
        s.Step(5);
        Assert.Equal(a.Layer, b.Layer);
        Assert.Equal(WalkerTemplates.LayerName, s.Engine.Layers().LayerToName(a.Layer));
        Assert.Empty(calls);

        // The bus pulls up in front of the first: it stops for it.
        s.Player.Position = new Vector3(20f, 0f, 3f);
        s.Step(2);
        Assert.Equal(["Pedestrian enter Bus", "Pedestrian enter Bus"], calls);
    }

    /// <summary>
    /// Notes who entered whose trigger. Name is the walker carrying this behaviour and other.Name
    /// is the object that came in.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public List<string> Calls { get; set; } = [];

        protected override void OnTriggerEnter(Collider other) => Calls.Add($"{Name} enter {other.Name}");
    }
}
