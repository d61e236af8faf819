/*
 * Gives a physics test its own engine and world, builders for boxes, and a way to run an exact
 * number of fixed steps. Builders only create objects; nothing is simulated until Steps or a query
 * runs. For contact tests, Record puts a ContactRecorder on an object, whose callbacks write to
 * the scene's Journal, and Count then tells how often an entry occurred.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Platform.Tests.Physics;

/// <summary>A fresh engine and short builders for the physics tests.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Must equal the engine's fixed step, or a frame in Steps would run no step or several.
    /// </summary>
    public const float Dt = 0.02f;

    public PhysicsScene(bool gravity = true)
    {
        Engine = new Engine(new EngineOptions());
        World = Engine.PhysicsWorld();
        if (!gravity)
        {
            World.Gravity = Vector3.Zero;
        }
    }

    public Engine Engine { get; }

    public PhysicsWorld World { get; }

    public List<string> Journal { get; } = [];

    /// <summary>A static box (no rigid body anywhere above it).</summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, string? tag = null, int layer = 0)
    {
        var obj = Engine.Create(name);
        obj.Transform.Position = position;
        obj.Tag = tag ?? "Untagged";
        obj.Layer = layer;
        // Size and trigger flag are set after the collider is added, so it must take them up
        // later.
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A rigid body with a box collider on the same object.</summary>
    public Rigidbody BodyBox(string name, Vector3 position, Vector3 size, bool kinematic = false, string? tag = null, int layer = 0)
    {
        var obj = Engine.Create(name);
        obj.Transform.Position = position;
        obj.Tag = tag ?? "Untagged";
        obj.Layer = layer;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        obj.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    /// <summary>
    /// Recorders made here share one journal, so entries from different objects stand in the order
    /// the calls came.
    /// </summary>
    public ContactRecorder Record(SceneObject obj) => obj.AddComponent(new ContactRecorder { Journal = Journal });

    public ContactRecorder Record(Component c) => Record(c.SceneObject);

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Frame(Dt);
        }
    }

    /// <summary>
    /// Compares whole entries, so "A.Enter:B" does not count "A.Enter:B2".
    /// </summary>
    public int Count(string entry) => Journal.Count(e => e == entry);
}

/// <summary>Writes every trigger and collision call into a journal as "Object.Call:Other".</summary>
internal sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// A recorder added without Record keeps this list of its own.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}.Enter:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}.Exit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        // Collision entries also end with the tag, as in "Car.Collision:Wall:Untagged".
        Journal.Add($"{Name}.Collision:{collision.SceneObject.Name}:{collision.Tag}");
    }
}
