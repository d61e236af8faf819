using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _triggers = [];

    // Static colliders, for rebuilding them all when the collision matrix changes.
    private Collider[] _statics = new Collider[64];
    private int _staticCount;

    // What moved (or changed layer) since the last sync; each entry is flagged so it joins once.
    private readonly List<Rigidbody> _movedBodies = [];
    private readonly List<Collider> _movedColliders = [];
    private readonly List<Collider> _layerChanged = [];
    private readonly List<Collider> _pending = [];
    private readonly List<ulong> _joinOrder = [];
    private readonly List<Collider> _joinSorted = [];

    // Bodies a step looks at besides the ones Jitter has awake: asleep with something still to do
    // (a force, a move, a fresh nap whose snapshot is not taken yet). Each entry is flagged so it
    // joins once.
    private readonly List<Rigidbody> _attention = [];
    private readonly List<Rigidbody> _stepped = [];
    private readonly List<Rigidbody> _nested = [];
    private float _lastStep = -1f;
    private int _stepStamp;
    private readonly ContactFilter _filter;
    private JWorld? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _allowSleeping = true;
    private int _nextColliderId;
    private int _matrixVersion;
    private bool _stepping;
    private bool _disposed;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Layers = new Layers();
        _filter = new ContactFilter(Layers);
        _rayPre = AcceptForRay;
        _rayPost = static result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
    }

    internal static PhysicsWorld? TryOf(Engine engine) => engine.Physics as PhysicsWorld;

    /// <summary>Layer names and the collision matrix.</summary>
    public Layers Layers { get; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJ();
            }
        }
    }

    /// <summary>Whether resting bodies fall asleep (they wake when touched, moved or pushed).</summary>
    public bool AllowSleeping
    {
        get => _allowSleeping;
        set
        {
            _allowSleeping = value;
            if (_world is not null)
            {
                _world.AllowDeactivation = value;
            }
        }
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

    public int StaticColliderCount => _staticCount;

    /// <summary>How far the engine is between the last fixed step and the next (0..1), for interpolation.</summary>
    public float StepFraction => (float)_engine.PhysicsStepFraction;

    /// <summary>The Jitter world, for what this layer does not cover (debug drawing, joints). Null until the first body.</summary>
    public JWorld? JitterWorld => _world;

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
            SyncTransformsCore(forQuery: false);
            if (_world is null)
            {
                return;
            }

            var stamp = ++_stepStamp;
            var awake = PrepareBodies(dt, stamp);
            _collisions.Clear();
            _world.Step(dt, awake >= MultiThreadThreshold);
            WriteBackBodies(stamp);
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
        SyncTransformsCore(forQuery: false);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world?.Dispose();
        _world = null;
    }

    // ---- component notifications --------------------------------------------------------

    /// <summary>
    /// Before the world step: forces, moves and snapshots of the bodies Jitter has awake and of
    /// the sleeping ones that still have something to do; a body asleep with nothing new since
    /// its last snapshot stands as it is and is not looked at. A new step length converts every
    /// body's drag, so then all are walked. Returns how many dynamic ones are awake.
    /// </summary>
    private int PrepareBodies(float dt, int stamp)
    {
        _stepped.Clear();
        var awake = 0;
        var attention = _attention;
        if (dt != _lastStep)
        {
            _lastStep = dt;
            for (var i = 0; i < attention.Count; i++)
            {
                attention[i].InAttention = false;
            }

            attention.Clear();
            for (var i = 0; i < _rigidbodies.Count; i++)
            {
                awake += Prepare(_rigidbodies[i], dt, stamp);
            }

            return awake;
        }

        var active = _world!.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyLink { Rigidbody: { } rb })
            {
                awake += Prepare(rb, dt, stamp);
            }
        }

        for (var i = 0; i < attention.Count; i++)
        {
            var rb = attention[i];
            rb.InAttention = false;
            if (rb.Link is not null)
            {
                awake += Prepare(rb, dt, stamp);
            }
        }

        attention.Clear();
        return awake;
    }

    /// <summary>One body before the step, once per step; 1 when it is awake and dynamic.</summary>
    private int Prepare(Rigidbody rb, float dt, int stamp)
    {
        if (rb.StepStamp == stamp)
        {
            return 0;
        }

        rb.StepStamp = stamp;
        var active = rb.Link!.Body.IsActive;
        if (!active && rb.RestTaken && rb.AtRest(dt))
        {
            // Asleep with nothing to apply since its last snapshot: all of it stands as it is.
            return 0;
        }

        rb.BeforeStep(dt);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.RestTaken = !active;
        _stepped.Add(rb);
        return active && !rb.IsKinematic ? 1 : 0;
    }

    /// <summary>
    /// After the world step: the bodies looked at before it and the ones Jitter has awake now
    /// (a contact may have woken one) write their poses back. A body under another rigid body
    /// writes after it, since moving the one above moves it too; bodies that fell asleep are
    /// looked at once more next step, which takes their resting snapshot.
    /// </summary>
    private void WriteBackBodies(int stamp)
    {
        var stepped = _stepped;
        for (var i = 0; i < stepped.Count; i++)
        {
            Write(stepped[i], stamp);
        }

        var active = _world!.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyLink { Rigidbody: { } rb })
            {
                Write(rb, stamp);
            }
        }

        stepped.Clear();
        var nested = _nested;
        if (nested.Count == 0)
        {
            return;
        }

        // Fewest bodies above first, so every body writes after those it hangs under (a short
        // insertion sort: nested bodies are few, and a sort with a comparison would allocate).
        for (var i = 1; i < nested.Count; i++)
        {
            var rb = nested[i];
            var j = i - 1;
            while (j >= 0 && nested[j].BodiesAbove > rb.BodiesAbove)
            {
                nested[j + 1] = nested[j];
                j--;
            }

            nested[j + 1] = rb;
        }

        for (var i = 0; i < nested.Count; i++)
        {
            WriteBack(nested[i]);
        }

        nested.Clear();
    }

    private void Write(Rigidbody rb, int stamp)
    {
        if (rb.WriteStamp == stamp)
        {
            return;
        }

        rb.WriteStamp = stamp;
        if (!rb.Link!.Body.IsActive)
        {
            NoteAttention(rb);
        }

        var above = CountBodiesAbove(rb);
        if (above == 0)
        {
            WriteBack(rb);
        }
        else
        {
            rb.BodiesAbove = above;
            _nested.Add(rb);
        }
    }

    /// <summary>How many rigid bodies in the world hang above this one's object.</summary>
    private static int CountBodiesAbove(Rigidbody rb)
    {
        var count = 0;
        for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Link: not null })
                {
                    count++;
                    break;
                }
            }
        }

        return count;
    }

    /// <summary>The next step looks at this body even if it sleeps (something was done to it).</summary>
    internal void NoteAttention(Rigidbody rb)
    {
        if (!rb.InAttention)
        {
            rb.InAttention = true;
            _attention.Add(rb);
        }
    }

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = EnsureWorld();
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
        NoteAttention(rb);

        // Colliders here and below (up to another rigid body) now belong to this body.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled)
            {
                MarkPending(c);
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
            RemoveFromTriggers(c);
            c.Link = null;
            c.Shape = null;
            MarkPending(c);
        }

        link.Colliders.Clear();
        rb.Transform.RemoveListener(rb);
        link.Body.BeginCollide -= link.OnBeginCollide;
        _world?.Remove(link.Body);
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
        MarkPending(c);
    }

    internal void ColliderDisabled(Collider c) => Detach(c);

    internal void MarkPending(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            _pending.Add(c);
        }
    }

    // ---- sync ----------------------------------------------------------------------------

    /// <summary>
    /// The sync guard, game side: bodies and colliders whose transform version moved follow their
    /// transform. A query only needs poses (its filter reads layers and trigger flags live); a step
    /// also picks up layer changes, which need a rebuilt shape.
    /// </summary>
    private void SyncTransformsCore(bool forQuery)
    {
        Flush();
        if (_world is null)
        {
            return;
        }

        if (Layers.MatrixVersion != _matrixVersion)
        {
            _matrixVersion = Layers.MatrixVersion;
            RebuildAll();
        }

        // Entries may be added while this runs (a refreshed shape re-reads poses): walk by index.
        var bodies = _movedBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.InMovedList = false;
            if (rb.Link is not null)
            {
                SyncBody(rb);
            }
        }

        bodies.Clear();
        var colliders = _movedColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.InMovedList = false;
            if (c.Link is not null && c.Transform.Version != c.SyncedVersion)
            {
                RefreshShape(c);
            }
        }

        colliders.Clear();

        // Layer changes need a rebuilt shape; a query reads layers live, so only a step takes them.
        if (!forQuery && _layerChanged.Count > 0)
        {
            for (var i = 0; i < _layerChanged.Count; i++)
            {
                var c = _layerChanged[i];
                c.LayerPending = false;
                if (c.Link is not null && c.SceneObject.Layer != c.ShapeLayer)
                {
                    RefreshShape(c);
                }
            }

            _layerChanged.Clear();
        }

        // Colliders that changed hands (moved under another rigid body) while being checked.
        Flush();
    }

    internal void NoteMoved(Rigidbody rb)
    {
        if (!rb.InMovedList)
        {
            rb.InMovedList = true;
            _movedBodies.Add(rb);
        }
    }

    internal void NoteMoved(Collider c)
    {
        if (!c.InMovedList)
        {
            c.InMovedList = true;
            _movedColliders.Add(c);
        }
    }

    internal void NoteLayerChanged(Collider c)
    {
        if (!c.LayerPending && c.Link is not null)
        {
            c.LayerPending = true;
            _layerChanged.Add(c);
        }
    }

    /// <summary>Attaches, moves or detaches the colliders whose state changed since the last sync.</summary>
    private void Flush()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        if (_pending.Count >= BulkJoin)
        {
            SortPendingAlongTheGround();
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
            {
                Detach(c);
                continue;
            }

            var owner = FindOwner(c);
            if (c.Link is not null && c.Link.Rigidbody != owner)
            {
                Detach(c);
            }

            if (c.Link is null)
            {
                Attach(c, owner);
            }
            else
            {
                RefreshShape(c);
            }
        }

        _pending.Clear();
    }

    /// <summary>From this many colliders joining at once (a city being built), they join in ground order.</summary>
    private const int BulkJoin = 256;

    /// <summary>
    /// Orders colliders that join the world in bulk along a Z-order curve over the ground, so
    /// Jitter's tree, which places each new shape beside the best one it already holds, groups
    /// them by place. In the order they were made (a city's roads, then its pavements, then its
    /// buildings) the tree's top boxes each spanned the whole city and every ray looked into all of
    /// them: in a city of 16 times the first one's area a ray cost twice what it does in the first.
    /// </summary>
    private void SortPendingAlongTheGround()
    {
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i].Transform.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Z))
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        }

        var scale = 65535f / MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 1e-3f);
        var order = _joinOrder;
        order.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            var p = c.Transform.Position;
            var cell = float.IsFinite(p.X) && float.IsFinite(p.Z) && float.IsFinite(scale)
                ? Interleave((uint)Math.Clamp((p.X - minX) * scale, 0f, 65535f)) | (Interleave((uint)Math.Clamp((p.Z - minZ) * scale, 0f, 65535f)) << 1)
                : 0u;

            // The place first, then the order they came in, so the order is the same every time.
            order.Add(((ulong)cell << 32) | (uint)i);
        }

        order.Sort();
        _joinSorted.Clear();
        for (var i = 0; i < order.Count; i++)
        {
            _joinSorted.Add(_pending[(int)(order[i] & 0xffffffffu)]);
        }

        _pending.Clear();
        _pending.AddRange(_joinSorted);
        _joinSorted.Clear();
        order.Clear();

        static uint Interleave(uint v)
        {
            v &= 0xffff;
            v = (v | (v << 8)) & 0x00ff00ff;
            v = (v | (v << 4)) & 0x0f0f0f0f;
            v = (v | (v << 2)) & 0x33333333;
            return (v | (v << 1)) & 0x55555555;
        }
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Link: not null } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void SyncBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var link = rb.Link!;
        var version = t.Version;
        if (version != rb.SyncedVersion)
        {
            // The game moved it: the body jumps there (no interpolation across the jump).
            var position = t.Position;
            var rotation = t.Rotation;
            if (rb.IsKinematic && link.Body.IsActive && !link.Body.EnableCcd)
            {
                PlaceKinematic(link, position, rotation);
            }
            else
            {
                Place(link.Body, position, rotation);
            }
            rb.PreviousPosition = rb.CurrentPosition = position;
            rb.PreviousRotation = rb.CurrentRotation = rotation;
            rb.SyncedVersion = version;
            rb.RestTaken = false;
            NoteAttention(rb);
        }
    }

    private void WriteBack(Rigidbody rb)
    {
        var moved = rb.AfterStep();
        var link = rb.Link!;
        var body = link.Body;
        if (!body.IsActive && !moved)
        {
            return;
        }

        var position = body.Position.ToNumerics();
        var rotation = body.Orientation.ToNumerics();
        rb.CurrentPosition = position;
        rb.CurrentRotation = rotation;
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        rb.SyncedVersion = t.Version;
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].SyncedVersion = colliders[i].Transform.Version;
        }
    }

    // ---- shapes --------------------------------------------------------------------------

    private JWorld EnsureWorld()
    {
        if (_world is null)
        {
            _world = new JWorld
            {
                Gravity = _gravity.ToJ(),
                AllowDeactivation = _allowSleeping,
                BroadPhaseFilter = _filter,
            };

            // Set before the first shape, so the pair set is never rebuilt.
            _world.DynamicTree.Filter = KeepsPair;
        }

        return _world;
    }

    /// <summary>
    /// How much room a kinematic body moved by the game gets round its shapes in the broad phase's
    /// tree: a walker at 2 units a second crosses it in about 30 frames (turning, its trigger box swings sooner).
    /// </summary>
    private const float PlacedMargin = 1f;

    /// <summary>
    /// Puts an awake kinematic body that the game moves (a walker, a door) at a new pose. Jitter
    /// takes a moved body's shapes out of its tree and puts them back with boxes that fit them
    /// exactly, so a body moved a little every frame paid for a tree update and all its pairs every
    /// frame. Here the pose is set directly (what Jitter's own setters do besides: the contact
    /// cache cleared, the sleep clock restarted; a kinematic body has no inertia to turn), and a
    /// shape goes back into the tree only once it has left the box the tree holds for it, with
    /// <see cref="PlacedMargin"/> of room. The tree's boxes only ever hold more than the shapes, so
    /// queries, contacts and the trigger pass see the same shapes as before.
    /// </summary>
    private void PlaceKinematic(BodyLink link, Vector3 position, Quaternion rotation)
    {
        var body = link.Body;
        body.Data.Position = position.ToJ();
        body.Data.Orientation = rotation.ToJ();
        body.ClearContactCache();
        body.SetActivationState(true);
        var tree = _world!.DynamicTree;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                continue;
            }

            if (shape is IColliderShape owned)
            {
                owned.TreeMargin = PlacedMargin;
                tree.Update(shape);
                owned.TreeMargin = 0f;
                shape.UpdateWorldBoundingBox();
            }
            else
            {
                tree.Update(shape);
            }
        }
    }

    /// <summary>
    /// Puts a body at a new pose with one update of its place in the broad phase: setting
    /// Jitter's position and then its orientation would each take the body's shapes out of the
    /// tree and put them back, with all their pairs. The orientation's setter does what the
    /// position's would (contacts, wake-up, tree) for the whole new pose.
    /// </summary>
    private static void Place(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var world = EnsureWorld();
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }

        BodyLink link;
        if (owner is null)
        {
            var t = c.Transform;
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            link = new BodyLink(this, body, null);
            if (_staticCount == _statics.Length)
            {
                Array.Resize(ref _statics, _statics.Length * 2);
            }

            c.StaticIndex = _staticCount;
            _statics[_staticCount++] = c;
        }
        else
        {
            link = owner.Link!;
        }

        c.Link = link;
        link.Colliders.Add(c);
        BuildShape(c);
        c.Transform.AddListener(c);
    }

    private void Detach(Collider c)
    {
        var link = c.Link;
        if (link is null)
        {
            return;
        }

        RemoveFromTriggers(c);
        c.Transform.RemoveListener(c);
        link.Colliders.Remove(c);
        if (link.IsStatic)
        {
            link.Body.BeginCollide -= link.OnBeginCollide;
            _world?.Remove(link.Body);
            var index = c.StaticIndex;
            var last = _statics[--_staticCount];
            _statics[index] = last;
            last.StaticIndex = index;
            _statics[_staticCount] = null!;
            c.StaticIndex = -1;
        }
        else if (c.Shape is not null && _world is not null)
        {
            link.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(link);
        }

        c.Link = null;
        c.Shape = null;
    }

    /// <summary>Makes the collider's Jitter shape for its current size and place in its body, and adds it.</summary>
    private void BuildShape(Collider c)
    {
        var link = c.Link!;
        ComputeShapePose(c, link, out var offset, out var rotation, out var scale);
        var core = c.CreateCore(scale);
        RigidBodyShape shape = IsIdentity(offset, rotation)
            ? core
            : new OwnedTransformedShape(c, core, offset.ToJ(), rotation.ToJMatrix());
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        c.ShapeScale = scale;
        c.ShapeLayer = c.SceneObject.Layer;
        c.ShapeTrigger = c.IsTrigger;
        var owned = (IColliderShape)shape;
        owned.Layer = c.ShapeLayer;
        owned.Trigger = c.ShapeTrigger;
        c.ShapeDirty = false;
        c.SyncedVersion = c.Transform.Version;
        c.Shape = shape;

        if (c.ShapeTrigger)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }

        link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        UpdateMass(link);
    }

    /// <summary>
    /// Brings an attached collider's shape in line with its transform and settings: in place when
    /// only size or placement changed (Jitter keeps its contacts), rebuilt when the layer or the
    /// trigger flag changed (Jitter keeps a contact once made even if the filter would now refuse
    /// it, so the old shape and its contacts must go).
    /// </summary>
    private void RefreshShape(Collider c)
    {
        var link = c.Link!;
        var t = c.Transform;
        if (FindOwner(c) != link.Rigidbody)
        {
            // Moved under another rigid body (or out from under one): re-attached by the next flush.
            MarkPending(c);
            c.SyncedVersion = t.Version;
            return;
        }

        if (link.IsStatic)
        {
            var position = t.Position;
            var rotation = t.Rotation;
            var body = link.Body;
            if (body.Position.ToNumerics() != position || body.Orientation.ToNumerics() != rotation)
            {
                Place(body, position, rotation);
            }
        }

        if (c.SceneObject.Layer != c.ShapeLayer || c.IsTrigger != c.ShapeTrigger)
        {
            Rebuild(c);
            return;
        }

        ComputeShapePose(c, link, out var offset, out var rot, out var scale);
        if (c.ShapeDirty || !Near(offset, c.ShapeOffset) || !Near(rot, c.ShapeRotation) || !Near(scale, c.ShapeScale))
        {
            // A plain shape that now sits off the body's origin needs a wrapper; a wrapped one
            // keeps its wrapper even back at the origin, so rounding cannot make it flip.
            var shape = c.Shape!;
            if (shape is not OwnedTransformedShape && !IsIdentity(offset, rot))
            {
                Rebuild(c);
                return;
            }

            if (shape is OwnedTransformedShape transformed)
            {
                c.UpdateCore(transformed.OriginalShape, scale);
                transformed.Translation = offset.ToJ();
                transformed.Transformation = rot.ToJMatrix();
            }
            else
            {
                c.UpdateCore(shape, scale);
            }

            c.ShapeOffset = offset;
            c.ShapeRotation = rot;
            c.ShapeScale = scale;
            shape.UpdateWorldBoundingBox();
            _world!.DynamicTree.Update(shape);
            UpdateMass(link);
        }

        c.ShapeDirty = false;
        c.SyncedVersion = t.Version;
    }

    private void Rebuild(Collider c)
    {
        RemoveFromTriggers(c);
        c.Link!.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        BuildShape(c);
    }

    private void RebuildAll()
    {
        for (var i = 0; i < _staticCount; i++)
        {
            Rebuild(_statics[i]);
        }

        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var colliders = _rigidbodies[i].Link!.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                Rebuild(colliders[j]);
            }
        }
    }

    private void RemoveFromTriggers(Collider c)
    {
        if (c.TriggerIndex < 0)
        {
            return;
        }

        var last = _triggers[^1];
        _triggers[c.TriggerIndex] = last;
        last.TriggerIndex = c.TriggerIndex;
        _triggers.RemoveAt(_triggers.Count - 1);
        c.TriggerIndex = -1;
    }

    private static void UpdateMass(BodyLink link)
    {
        if (link.Rigidbody is { IsKinematic: false } rb)
        {
            link.Body.SetMassInertia(rb.Mass);
        }
    }

    /// <summary>Where the collider's shape sits in its body's frame, and the world scale it is built at.</summary>
    private static void ComputeShapePose(Collider c, BodyLink link, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.Transform;
        scale = t.LossyScale;
        var relativePosition = Vector3.Zero;
        var relativeRotation = Quaternion.Identity;
        if (link.Rigidbody is { } rb && rb.SceneObject != c.SceneObject)
        {
            var bodyTransform = rb.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            relativePosition = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
            relativeRotation = Quaternion.Normalize(inverse * t.Rotation);
        }

        offset = relativePosition + Vector3.Transform(c.ScaledCenter(scale), relativeRotation);
        rotation = Quaternion.Normalize(relativeRotation * c.CoreRotation);
    }

    private static bool IsIdentity(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;

    // Tolerances sit above float rounding of world coordinates a few hundred metres out, so a
    // child collider riding on a moving body is not resized every step for noise.
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-6f;

    private static bool Near(Quaternion a, Quaternion b)
    {
        var same = (a - b).LengthSquared();
        var flipped = (a + b).LengthSquared();
        return MathF.Min(same, flipped) < 1e-9f;
    }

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
