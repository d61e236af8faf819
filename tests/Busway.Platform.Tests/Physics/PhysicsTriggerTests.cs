/*
 * Checks when trigger volumes raise their enter and exit calls as bodies are moved, hidden,
 * destroyed or have a collider switched off. Each test builds its own PhysicsScene, and Record
 * makes an object write the calls it receives into the scene's Journal as "Receiver.Enter:Other"
 * lines, which the asserts compare in full and in order. The tests step the scene between a change
 * and the assert on it. Those that start from BusInZone inherit the two enter lines it causes, so
 * they clear the journal before looking at what comes next.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Physics;

namespace Busway.Platform.Tests.Physics;

public class PhysicsTriggerTests
{
    /// <summary>A static trigger volume at the origin and a kinematic "bus" parked inside it after a few steps.</summary>
    private static (PhysicsScene Scene, BoxCollider Zone, Rigidbody Bus) BusInZone()
    {
        var s = new PhysicsScene(gravity: false);
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true, tag: "pickpasnger");
        var bus = s.BodyBox("Bus", new Vector3(0, 0, -10), new Vector3(2, 2, 4), kinematic: true, tag: "Player");
        s.Record(zone);
        s.Record(bus);
        // At z -10 the bus spans -12 to -8, clear of the zone's -2 to 2. Stepping here first makes
        // the jump to the origin a real entry rather than an overlap present from the start.
        s.Steps(2);
        bus.Transform.Position = Vector3.Zero;
        s.Steps(3);
        return (s, zone, bus);
    }

    /// <summary>
    /// The zone reaches z -2 to 2 and the bus is 4 long, so they overlap while the bus's centre
    /// lies between about -4 and 4: the enter falls near i = 20 and the exit near i = 100. A call
    /// repeated on any step between would add a line and fail the journal assert.
    /// </summary>
    [Fact]
    public void A_kinematic_body_driven_through_a_static_trigger_enters_and_exits_once_on_both_sides()
    {
        var s = new PhysicsScene(gravity: false);
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var bus = s.BodyBox("Bus", new Vector3(0, 0, -6), new Vector3(2, 2, 4), kinematic: true);
        s.Record(zone);
        s.Record(bus);

        // 12 m at 0.1 m per step, moved the way a vehicle controller would.
        for (var i = 1; i <= 120; i++)
        {
            bus.MovePosition(new Vector3(0, 0, -6 + (0.1f * i)));
            s.Steps(1);
        }

        Assert.Equal(["Zone.Enter:Bus", "Bus.Enter:Zone", "Zone.Exit:Bus", "Bus.Exit:Zone"], s.Journal);
        Assert.Equal(6f, bus.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_dynamic_body_falling_through_a_static_trigger_enters_and_exits_once_and_passes_through()
    {
        var s = new PhysicsScene();
        // The zone spans y 4.5 to 5.5, so the unit crate, dropped from 8, overlaps it while its
        // centre is between 6 and 4.
        var zone = s.StaticBox("Zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true);
        // The ground's top is at y 0, which puts a resting unit crate's centre at 0.5; a trigger
        // that blocked the fall would leave it far higher.
        s.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.BodyBox("Crate", new Vector3(0, 8, 0), Vector3.One);
        s.Record(zone);

        s.Steps(150);

        Assert.Equal(["Zone.Enter:Crate", "Zone.Exit:Crate"], s.Journal);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f); // came to rest on the ground below
    }

    [Fact]
    public void A_trigger_moved_by_its_transform_finds_a_sleeping_body_and_keeps_it_while_both_rest()
    {
        var s = new PhysicsScene();
        s.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = s.BodyBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var walker = s.StaticBox("Walker", new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true);
        s.Record(walker);
        // The crate must be asleep before the trigger arrives, otherwise the test would not show
        // that a resting body is found.
        s.Steps(150);
        Assert.True(crate.IsSleeping);

        // The walker now spans x -0.5 to 1.5 and covers the crate. The hundred steps that follow
        // show that the pair is neither dropped nor entered again while nothing moves.
        walker.Transform.Position = new Vector3(0.5f, 1, 0);
        s.Steps(100);
        Assert.Equal(["Walker.Enter:Crate"], s.Journal);
        // Being entered must not wake the crate.
        Assert.True(crate.IsSleeping);

        walker.Transform.Position = new Vector3(10, 1, 0);
        s.Steps(1);
        Assert.Equal(["Walker.Enter:Crate", "Walker.Exit:Crate"], s.Journal);
    }

    [Fact]
    public void Hiding_the_body_raises_the_exit_it_owes_once_and_showing_it_enters_again()
    {
        var (s, _, bus) = BusInZone();
        Assert.Equal(["Zone.Enter:Bus", "Bus.Enter:Zone"], s.Journal);
        s.Journal.Clear();

        bus.SceneObject.SetActive(false);
        s.Steps(5);

        // The hidden bus's own behaviours are not running, so only the zone hears of it.
        Assert.Equal(["Zone.Exit:Bus"], s.Journal);

        s.Journal.Clear();
        bus.SceneObject.SetActive(true);
        s.Steps(2);
        Assert.Equal(["Zone.Enter:Bus", "Bus.Enter:Zone"], s.Journal);
    }

    [Fact]
    public void Hiding_the_trigger_raises_the_exit_on_the_body_inside()
    {
        var (s, zone, _) = BusInZone();
        s.Journal.Clear();

        // Here the zone is the inactive side, so its own recorder stays silent and the bus alone
        // hears the exit.
        zone.SceneObject.SetActive(false);
        s.Steps(3);

        Assert.Equal(["Bus.Exit:Zone"], s.Journal);
    }

    /// <summary>
    /// Covers both ways of removing an object. The destroyed bus hears nothing itself, and four
    /// steps leave room for a wrongly repeated exit to show up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_body_raises_the_exit_once(bool immediate)
    {
        var (s, _, bus) = BusInZone();
        s.Journal.Clear();

        if (immediate)
        {
            s.Engine.DestroyImmediate(bus.SceneObject);
        }
        else
        {
            s.Engine.Destroy(bus.SceneObject);
        }

        s.Steps(4);

        Assert.Equal(["Zone.Exit:Bus"], s.Journal);
    }

    [Fact]
    public void Switching_the_trigger_collider_off_raises_the_exit_on_both_sides_and_stops_further_enters()
    {
        var (s, zone, bus) = BusInZone();
        s.Journal.Clear();

        // Only the collider goes off and both objects stay active, so, unlike hiding, both sides
        // hear the exit.
        zone.Enabled = false;
        s.Steps(2);
        Assert.Equal(["Zone.Exit:Bus", "Bus.Exit:Zone"], s.Journal);

        s.Journal.Clear();
        // A full trip out and back would raise a new enter if the disabled collider still took
        // part.
        bus.Transform.Position = new Vector3(0, 0, -10);
        s.Steps(2);
        bus.Transform.Position = Vector3.Zero;
        s.Steps(2);
        Assert.Empty(s.Journal);
    }

    [Fact]
    public void A_collider_switched_off_inside_its_own_enter_call_fires_once_then_exits()
    {
        // The trigger table of the route: every trigger switches its own box off on entry.
        var s = new PhysicsScene(gravity: false);
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var bus = s.BodyBox("Bus", new Vector3(0, 0, -10), new Vector3(2, 2, 4), kinematic: true, tag: "Player");
        // Sharing the scene's list puts this behaviour's lines in the journal the assert reads.
        // The zone is not recorded, so only the bus's side appears.
        var once = bus.SceneObject.AddComponent(new SwitchOffOnEnter { Journal = s.Journal });
        s.Steps(1);

        bus.Transform.Position = Vector3.Zero;
        s.Steps(3);
        // Leaving and returning shows that the zone, now off, gives neither a second exit nor a
        // second enter.
        bus.Transform.Position = new Vector3(0, 0, -10);
        s.Steps(2);
        bus.Transform.Position = Vector3.Zero;
        s.Steps(2);

        Assert.Equal(["Bus.Enter:Zone", "Bus.Exit:Zone"], s.Journal);
        Assert.False(zone.Enabled);
        Assert.Same(zone, once.Last);
    }

    /// <summary>
    /// The collider sits on Hull while the Rigidbody sits on its parent BusRoot. Both objects get
    /// the call, child first, but the zone gets a single call that names the collider's object,
    /// Hull, and not the body's.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_rigid_body_object()
    {
        var s = new PhysicsScene(gravity: false);
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var busRoot = s.Engine.Create("BusRoot");
        busRoot.Transform.Position = new Vector3(0, 0, -10);
        busRoot.AddComponent<Rigidbody>().IsKinematic = true;
        var hull = s.Engine.Create("Hull", busRoot.Transform);
        hull.Tag = "Player";
        hull.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        s.Record(busRoot);
        s.Record(hull);
        var zoneRecorder = s.Record(zone);
        var seen = new List<string>();
        // The zone writes to a list of its own, so that the journal holds only the bus side.
        zoneRecorder.Journal = seen;

        s.Steps(1);
        busRoot.Transform.Position = Vector3.Zero;
        s.Steps(1);

        Assert.Equal(["Hull.Enter:Zone", "BusRoot.Enter:Zone"], s.Journal);
        Assert.Equal(["Zone.Enter:Hull"], seen);
    }

    [Fact]
    public void Two_static_volumes_never_meet_and_the_layer_matrix_keeps_layers_apart()
    {
        var s = new PhysicsScene(gravity: false);
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        s.StaticBox("Kerb", Vector3.Zero, new Vector3(1, 1, 1));
        // Ghost lies fully inside the zone, so only this matrix entry between layers 0 and 8 keeps
        // the pair from being reported.
        s.World.Layers.SetCollision(0, 8, false);
        s.BodyBox("Ghost", Vector3.Zero, Vector3.One, kinematic: true, layer: 8);
        s.Record(zone);

        s.Steps(3);

        Assert.Empty(s.Journal);
    }

    /// <summary>
    /// With a trigger on each side the overlap could be counted twice; one enter per receiver shows
    /// it is a single pair.
    /// </summary>
    [Fact]
    public void Two_overlapping_triggers_on_a_body_and_a_volume_make_one_pair()
    {
        var s = new PhysicsScene(gravity: false);
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var sensor = s.BodyBox("Sensor", Vector3.Zero, Vector3.One, kinematic: true);
        sensor.SceneObject.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Record(zone);
        s.Record(sensor);

        s.Steps(3);

        Assert.Equal(["Zone.Enter:Sensor", "Sensor.Enter:Zone"], s.Journal);
    }

    /// <summary>
    /// Switches off the collider it has just entered, while the enter call is still running. The
    /// exit must still arrive afterwards, exactly once.
    /// </summary>
    private sealed class SwitchOffOnEnter : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public Collider? Last { get; private set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"{Name}.Enter:{other.Name}");
            Last = other;
            other.Enabled = false;
        }

        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}.Exit:{other.Name}");
    }
}
