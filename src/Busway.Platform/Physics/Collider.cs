using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>
/// Base of box, sphere and capsule colliders. A collider joins the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; with none it is a static body of its own.
/// It follows its object's transform, scale included, and is in the world only while its object
/// is active and the collider is enabled (so a disabled collider is never hit or touched).
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps (enter/exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Shape is not null;

    // ---- state kept by the world --------------------------------------------------------

    /// <summary>The body that holds the shape: its own static body or a rigid body's.</summary>
    internal BodyLink? Link { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Unique within the world; orders the two colliders of a pair.</summary>
    internal int Id { get; set; }

    internal int StaticIndex { get; set; } = -1;

    internal int TriggerIndex { get; set; } = -1;

    internal bool Pending { get; set; }

    internal bool InMovedList { get; set; }

    internal bool LayerPending { get; set; }

    // The collider's box as the last trigger pass worked it out (see PhysicsWorld.BoxOf).
    internal int PassStamp { get; set; }

    internal bool PassIsBox { get; set; }

    internal BoxOverlap.Box PassBox { get; set; }

    void ITransformListener.TransformMoved(Transform transform) => PhysicsWorld.TryOf(Engine)?.NoteMoved(this);

    internal override void OnLayerChanged() => PhysicsWorld.TryOf(Engine)?.NoteLayerChanged(this);

    /// <summary>Set when a size, centre or flag changed, so the shape is refreshed even if the pose did not move.</summary>
    internal bool ShapeDirty { get; set; }

    /// <summary>The transform version the shape was last built or moved for (the sync guard).</summary>
    internal int SyncedVersion { get; set; }

    // Copies the filters read on Jitter's worker threads; written only between steps.
    internal int ShapeLayer { get; set; }

    internal bool ShapeTrigger { get; set; }

    // The pose of the shape within its body and the scale it was built with.
    internal Vector3 ShapeOffset { get; set; }

    internal Quaternion ShapeRotation { get; set; } = Quaternion.Identity;

    internal Vector3 ShapeScale { get; set; }

    // ---- lifecycle -----------------------------------------------------------------------

    protected internal sealed override void OnEnable() => Engine.PhysicsWorld().ColliderEnabled(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.TryOf(Engine)?.ColliderDisabled(this);

    private Vector3 _center;

    /// <summary>The shape's centre in the object's own frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Sets a radius or height: finite and not negative, or the call throws naming the object.</summary>
    protected void SetDimension(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} on '{SceneObject?.Name}' must be finite and not negative.");
        }

        if (field != value)
        {
            field = value;
            ShapeChanged();
        }
    }

    /// <summary>Tells the world the shape must be rebuilt or resized before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        if (IsActiveAndEnabled && !IsDestroyed)
        {
            PhysicsWorld.TryOf(Engine)?.MarkPending(this);
        }
    }

    /// <summary>Casts a ray against this collider alone (whatever its layer or trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = PhysicsWorld.TryOf(Engine);
        return world is not null && world.RaycastCollider(this, ray, maxDistance, out hit);
    }

    // ---- shape description (in the collider object's own frame, scale applied) ----------

    /// <summary>The shape's centre in the object's frame, scaled.</summary>
    internal Vector3 ScaledCenter(Vector3 scale) => Center * scale;

    /// <summary>A rotation of the core shape within the object (a capsule lying along X or Z).</summary>
    internal virtual Quaternion CoreRotation => Quaternion.Identity;

    /// <summary>A fresh Jitter shape of this collider's size at <paramref name="scale"/>, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateCore(Vector3 scale);

    /// <summary>Resizes a shape made by <see cref="CreateCore"/> in place (keeps Jitter's contacts alive).</summary>
    internal abstract void UpdateCore(RigidBodyShape core, Vector3 scale);

    /// <summary>Jitter rejects zero sizes; a collider squashed to nothing stays a sliver instead.</summary>
    protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
