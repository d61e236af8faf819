/*
 * Holds a tree of poses in which local values are stored and world values are derived only when
 * read. Setters of world values convert through the parent into local ones, and a changed local
 * value goes to MarkDirty, which flags this transform and its descendants and tells listeners. The
 * next world read runs EnsureWorld, which settles the parents first, then recomputes and bumps the
 * version. Listeners hear one move per settled pose, so they must read a world value or Version
 * again to hear of the next.
 */
using System.Numerics;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are cached and recomputed lazily when something up the chain moves.
/// Axes follow the level layouts: +X right, +Y up, +Z forward (a left-handed frame),
/// and a positive turn about +Y carries +Z toward +X.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because scale and skew in _world would spoil a rotation extracted
    /// from it.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// When this is set, the descendants reachable through _children are dirty too, since settling
    /// a child settles its parents first.
    /// </summary>
    private bool _dirty = true;
    private int _version;
    private ITransformListener[]? _listeners;
    private int _listenerCount;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>
    /// A live view, not a copy: re-parenting a child while enumerating it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped whenever this transform's world pose may have changed (physics and drawing sync on it).</summary>
    public int Version
    {
        // Settles first so that pending moves are counted. Three position changes between two
        // reads raise the number by one, not three.
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root has no parent list to search, so its index comes from the scene object.
    /// </summary>
    public int GetSiblingIndex() => Parent is null ? SceneObject.RootIndex : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        // Removing first makes Count exclude this transform, so the clamp yields a valid insert
        // position: among three siblings, int.MaxValue becomes 2, the end. Order does not affect
        // poses, so nothing is marked dirty.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll), applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _world;
        }
    }

    /// <summary>
    /// Inverted anew on each read; keep the result when converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _world.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            // World rotation is parent * local, so the parent's inverse on the left leaves the
            // local part.
            LocalRotation = Parent is null
                ? value
                : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    /// <summary>World scale, ignoring skew (product of the chain's local scales).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Applies rotation only, so scale and position have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The delta is in world axes, because it is added to the world position.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about this transform's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, up);
        }
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // reject parenting to itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Searches direct children only and returns the first exact match, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept
    /// (local values are recomputed); without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        }

        // World values must be read before the links change. Reading them also settles this
        // transform, so the MarkDirty below cannot stop early and listeners are told.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                // Fields are written directly because the property setters would notify listeners
                // while the pose is half updated.
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Divides out the new parent's scale: world 2 under parent 4 gives local 0.5. A
                // zero parent axis gives 0 instead of infinity or NaN.
                _localScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
        }

        MarkDirty();
        // Runs last, when links and local values are already in place.
        SceneObject.OnParentChanged(oldParent);
    }

    /// <summary>Reports moves of this transform (or of anything above it) to <paramref name="listener"/> until removed.</summary>
    public void AddListener(ITransformListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners ??= new ITransformListener[2];
        for (var i = 0; i < _listenerCount; i++)
        {
            if (_listeners[i] == listener)
            {
                return;
            }
        }

        if (_listenerCount == _listeners.Length)
        {
            Array.Resize(ref _listeners, _listeners.Length * 2);
        }

        _listeners[_listenerCount++] = listener;

        // A stale pose would not report the next move: settle it now.
        EnsureWorld();
    }

    /// <summary>Stops reporting moves to <paramref name="listener"/> (nothing happens if it was not listening).</summary>
    public void RemoveListener(ITransformListener listener)
    {
        for (var i = 0; i < _listenerCount; i++)
        {
            if (_listeners![i] == listener)
            {
                // The last listener fills the gap, so order is not kept; the freed slot is cleared
                // to drop its reference.
                _listeners[i] = _listeners[--_listenerCount];
                _listeners[_listenerCount] = null!;
                return;
            }
        }
    }

    internal void DetachChildrenForDestroy()
    {
        // Empties this side of the link only; each child's Parent is untouched.
        _children.Clear();
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }

        // Set before the callbacks, which run before the children are marked.
        _dirty = true;
        for (var i = 0; i < _listenerCount; i++)
        {
            _listeners![i].TransformMoved(this);
        }

        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors multiply from the left, so scale applies first, then rotation, translation and
        // the parent. A child at X 1 under a parent at X 10 with scale 2 lands at X 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            // Normalized so rounding errors do not build up down a deep chain.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
        _version++;
    }
}
