using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Busway.Platform.Physics;

/// <summary>
/// The engine's physics: a thin layer over a Jitter2 world. It keeps Jitter bodies in step with
/// the scene's rigid bodies and colliders, steps the world at the engine's fixed rate, turns
/// overlaps and new contacts into trigger and collision calls, and answers ray casts.
/// <para>
/// Sync guard: before each step, a body or static collider whose transform version moved since
/// the physics last wrote or read it was moved by the game, so the body follows the transform;
/// after the step, the physics writes moved bodies back and records the new versions, so its own
/// writes never count as game moves.
/// </para>
/// <para>
/// Only what moved is looked at: bodies and colliders listen to their transforms and join a
/// moved list when their pose goes stale, so a sync (before a step or a query) costs the number
/// of things that moved, and a city of static colliders that never move costs nothing.
/// </para>
/// <para>
/// The work is done by plain parts: <see cref="BodyStepper"/> (rigid bodies either side of the
/// world step), <see cref="ColliderAttachments"/> (colliders' Jitter bodies and shapes),
/// <see cref="TransformSync"/> (what moved since the last sync) and <see cref="RayQueries"/>;
/// trigger pairs and contact calls are in PhysicsWorld.Contacts.cs.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _triggers = [];
    private readonly JitterWorldSlot _slot;
    private readonly BodyStepper _bodies;
    private readonly ColliderAttachments _colliders;
    private readonly TransformSync _sync;
    private readonly RayQueries _rays = new();
    private int _stepStamp;
    private bool _stepping;
    private bool _disposed;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Layers = new Layers();
        // Set before the first shape, so the pair set is never rebuilt.
        _slot = new JitterWorldSlot(new ContactFilter(Layers)) { Made = world => world.DynamicTree.Filter = KeepsPair };
        _bodies = new BodyStepper(_rigidbodies);
        _colliders = new ColliderAttachments(this, _slot, _rigidbodies, _triggers);
        _sync = new TransformSync(Layers, _slot, _colliders, _bodies);
    }

    internal static PhysicsWorld? TryOf(Engine engine) => engine.Physics as PhysicsWorld;

    /// <summary>Layer names and the collision matrix.</summary>
    public Layers Layers { get; }

    public Vector3 Gravity
    {
        get => _slot.Gravity;
        set => _slot.Gravity = value;
    }

    /// <summary>Whether resting bodies fall asleep (they wake when touched, moved or pushed).</summary>
    public bool AllowSleeping
    {
        get => _slot.AllowSleeping;
        set => _slot.AllowSleeping = value;
    }

    /// <summary>Whether ray casts hit trigger colliders when the call does not say (default: they do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether queries first bring bodies in line with transforms the game moved since the last
    /// step (on by default; costs a version check per body and static collider).
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>
    /// Steps use Jitter's worker threads once this many dynamic bodies are awake; below it one
    /// thread is quicker. Kinematic bodies do not count: the game moves them, and they give the
    /// solver nothing to do, so a crowd of walkers would only wake the workers to wait.
    /// </summary>
    public int MultiThreadThreshold { get; set; } = 96;

    public int RigidbodyCount => _rigidbodies.Count;

    public int StaticColliderCount => _colliders.StaticCount;

    /// <summary>How far the engine is between the last fixed step and the next (0..1), for interpolation.</summary>
    public float StepFraction => (float)_engine.PhysicsStepFraction;

    /// <summary>The Jitter world, for what this layer does not cover (debug drawing, joints). Null until the first body.</summary>
    public JWorld? JitterWorld => _slot.World;

    // The trigger pass reads the world under this name.
    private JWorld? _world => _slot.World;

    /// <summary>One fixed step: sync from transforms, step the world, write back, raise trigger and collision calls.</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must be a positive number of seconds.");
        }

        if (_stepping)
        {
            throw new InvalidOperationException("PhysicsWorld.Step was called from inside a physics step.");
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        _stepping = true;
        try
        {
            _sync.Sync(forQuery: false);
            var world = _slot.World;
            if (world is null)
            {
                return;
            }

            var stamp = ++_stepStamp;
            var awake = _bodies.PrepareBodies(world, dt, stamp);
            _collisions.Clear();
            world.Step(dt, awake >= MultiThreadThreshold);
            _bodies.WriteBackBodies(world, stamp);
            FindTriggerPairs();
        }
        finally
        {
            _stepping = false;
        }

        RaiseContacts();
    }

    /// <summary>Brings every body and static collider in line with its transform now (queries do this on their own by default).</summary>
    public void SyncTransforms()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _sync.Sync(forQuery: false);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _slot.Close();
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on a layer in
    /// <paramref name="layerMask"/>. Triggers count when <paramref name="hitTriggers"/> says so
    /// (null: <see cref="QueriesHitTriggers"/>). A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        hit = default;
        return PrepareRay(ref direction, maxDistance)
            && _rays.Raycast(_world!.DynamicTree, origin, direction, out hit, maxDistance, layerMask, hitTriggers ?? QueriesHitTriggers);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>: the nearest collider it would touch within
    /// <paramref name="maxDistance"/> (on a layer in <paramref name="layerMask"/>, triggers as for
    /// rays). The hit's distance is how far the centre travels before touching; its point is on
    /// the collider. Colliders the sphere already overlaps at the start are not hit, as a ray
    /// starting inside one does not hit it.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        hit = default;
        return radius > 0f && float.IsFinite(radius) && PrepareRay(ref direction, maxDistance)
            && _rays.SphereCast(_world!.DynamicTree, origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers ?? QueriesHitTriggers);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var direction = ray.Direction;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return 0;
        }

        return _rays.RaycastAll(_world!.DynamicTree, ray, direction, results, maxDistance, layerMask, hitTriggers ?? QueriesHitTriggers);
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        var results = new List<RaycastHit>();
        RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);
        return [.. results];
    }

    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var direction = ray.Direction;
        return PrepareRay(ref direction, maxDistance) && RayQueries.RaycastCollider(c, ray, direction, maxDistance, out hit);
    }

    /// <summary>Syncs what queries must see, normalises the direction; false when there is nothing to cast.</summary>
    private bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (AutoSyncTransforms && !_stepping)
        {
            _sync.Sync(forQuery: true);
        }
        else
        {
            _colliders.Flush();
        }

        var length = direction.Length();
        if (_world is null || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        direction /= length;
        return true;
    }

    // ---- component notifications --------------------------------------------------------

    /// <summary>The next step looks at this body even if it sleeps (something was done to it).</summary>
    internal void NoteAttention(Rigidbody rb) => _bodies.NoteAttention(rb);

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = _slot.Ensure();
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.Configure(body);
        var link = new BodyLink(this, body, rb);
        rb.Link = link;
        rb.Index = _rigidbodies.Count;
        _rigidbodies.Add(rb);
        rb.SyncedVersion = t.Version;
        t.AddListener(rb);
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        _bodies.NoteAttention(rb);

        // Colliders here and below (up to another rigid body) now belong to this body.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled)
            {
                _colliders.MarkPending(c);
            }
        }
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null)
        {
            return;
        }

        // Its colliders fall back to whatever holds them now (a body above, or static) at the next sync.
        foreach (var c in link.Colliders)
        {
            _colliders.RemoveFromTriggers(c);
            c.Link = null;
            c.Shape = null;
            _colliders.MarkPending(c);
        }

        link.Colliders.Clear();
        rb.Transform.RemoveListener(rb);
        link.Body.BeginCollide -= link.OnBeginCollide;
        _slot.World?.Remove(link.Body);
        var last = _rigidbodies[^1];
        _rigidbodies[rb.Index] = last;
        last.Index = rb.Index;
        _rigidbodies.RemoveAt(_rigidbodies.Count - 1);
        rb.Index = -1;
        rb.Link = null;
        rb.Unlinked();
    }

    internal void ColliderEnabled(Collider c)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _colliders.MarkPending(c);
    }

    internal void ColliderDisabled(Collider c) => _colliders.Detach(c);

    internal void MarkPending(Collider c) => _colliders.MarkPending(c);

    internal void NoteMoved(Rigidbody rb) => _sync.NoteMoved(rb);

    internal void NoteMoved(Collider c) => _sync.NoteMoved(c);

    internal void NoteLayerChanged(Collider c) => _sync.NoteLayerChanged(c);

    /// <summary>
    /// Refuses contacts Jitter would otherwise make: with a trigger (triggers are found by our own
    /// overlap pass) or between layers the matrix keeps apart. Runs on Jitter's worker threads, so
    /// it reads only the copies colliders keep for it.
    /// </summary>
    private sealed class ContactFilter(Layers layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            var ca = a.Owner;
            var cb = b.Owner;
            return !ca.ShapeTrigger && !cb.ShapeTrigger && layers.CollideUnchecked(ca.ShapeLayer, cb.ShapeLayer);
        }
    }
}
