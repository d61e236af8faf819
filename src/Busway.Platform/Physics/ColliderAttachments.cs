using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Busway.Platform.Physics;

/// <summary>
/// Which Jitter body and shape each collider has: a static collider gets a static body of its
/// own, a collider under a rigid body joins that body's. Colliders whose state changed wait in a
/// pending list until the next sync; shapes follow the collider's size, placement, layer and
/// trigger flag. Keeps the list of static colliders and of triggers (which the trigger pass walks).
/// </summary>
internal sealed class ColliderAttachments(PhysicsWorld owner, JitterWorldSlot slot, List<Rigidbody> rigidbodies, List<Collider> triggers)
{
    // The world a static collider's body link reports its contacts to.
    private readonly PhysicsWorld _owner = owner;
    private readonly JitterWorldSlot _slot = slot;
    private readonly List<Rigidbody> _rigidbodies = rigidbodies;
    private readonly List<Collider> _triggers = triggers;
    private readonly List<Collider> _pending = [];
    private readonly List<ulong> _joinOrder = [];
    private readonly List<Collider> _joinSorted = [];

    // Static colliders, for rebuilding them all when the collision matrix changes.
    private Collider[] _statics = new Collider[64];
    private int _staticCount;
    private int _nextColliderId;

    public int StaticCount => _staticCount;

    public void MarkPending(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            _pending.Add(c);
        }
    }

    /// <summary>Attaches, moves or detaches the colliders whose state changed since the last sync.</summary>
    public void Flush()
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
    public static Rigidbody? FindOwner(Collider c)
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

    private void Attach(Collider c, Rigidbody? owner)
    {
        var world = _slot.Ensure();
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
            link = new BodyLink(_owner, body, null);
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

    public void Detach(Collider c)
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
            _slot.World?.Remove(link.Body);
            var index = c.StaticIndex;
            var last = _statics[--_staticCount];
            _statics[index] = last;
            last.StaticIndex = index;
            _statics[_staticCount] = null!;
            c.StaticIndex = -1;
        }
        else if (c.Shape is not null && _slot.World is not null)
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
    public void RefreshShape(Collider c)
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
                BodyPlacement.Place(body, position, rotation);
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
            _slot.World!.DynamicTree.Update(shape);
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

    public void RebuildAll()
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

    public void RemoveFromTriggers(Collider c)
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
}
