using System.Numerics;
using Busway.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>
/// Puts its object under physics: a dynamic body (moved by gravity, forces and contacts) or a
/// kinematic one (moved only by the game, through its transform or <see cref="MovePosition"/>,
/// and pushing dynamic bodies out of its way). Colliders on this object and on children without
/// a rigid body of their own make up its shape. The body exists while the object is active and
/// the component enabled.
/// </summary>
public sealed class Rigidbody : Component, ITransformListener
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _friction = 0.2f;
    private float _bounciness;
    private RigidbodyConstraints _constraints;

    // Held while there is no body; handed to the body when it is made.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Forces wait for the next step; Jitter would only apply them one step later.
    private Vector3 _forceSum;
    private Vector3 _accelerationSum;
    private Vector3 _torqueSum;
    private Vector3 _angularAccelerationSum;
    private bool _hasForces;

    private bool _hasMoveTarget;
    private Vector3 _moveTarget;
    private bool _hasRotationTarget;
    private Quaternion _rotationTarget;
    private bool _movedThisStep;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody mass on '{SceneObject?.Name}' must be a positive number.");
            }

            _mass = value;
            if (Link is not null && !_isKinematic)
            {
                Link.Body.SetMassInertia(_mass);
            }
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag · dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = NonNegative(value, "drag");
            DampingStep = -1f;
            NeedsStep();
        }
    }

    /// <summary>Angular drag, by the same rule as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value, "angular drag");
            DampingStep = -1f;
            NeedsStep();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link is not null)
            {
                Link.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved only by the game; contacts and forces do not move it, but it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            ClearForces();
            if (Link is not null)
            {
                ApplyMotionType(Link.Body);
            }
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>World axes this body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Link is not null)
            {
                Link.Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Shortcut for freezing every rotation axis.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value
            ? _constraints | RigidbodyConstraints.FreezeRotation
            : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Friction coefficient of this body's contacts (0 = ice).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = NonNegative(value, "friction");
            if (Link is not null)
            {
                Link.Body.Friction = _friction;
            }
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value is < 0 or > 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody bounciness on '{SceneObject?.Name}' must be between 0 and 1.");
            }

            _bounciness = value;
            if (Link is not null)
            {
                Link.Body.Restitution = value;
            }
        }
    }

    /// <summary>
    /// Velocity in m/s. For a kinematic body this is the speed of its last step's move and
    /// setting it does nothing: only the game moves a kinematic body.
    /// </summary>
    public Vector3 Velocity
    {
        get => Link is null ? _velocity : _isKinematic ? KinematicVelocity : Link.Body.Velocity.ToNumerics();
        set
        {
            if (_isKinematic)
            {
                return;
            }

            if (Link is null)
            {
                _velocity = value;
            }
            else
            {
                Link.Body.Velocity = value.ToJ();
                RestTaken = false;
                NeedsStep();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is null ? _angularVelocity : _isKinematic ? KinematicAngularVelocity : Link.Body.AngularVelocity.ToNumerics();
        set
        {
            if (_isKinematic)
            {
                return;
            }

            if (Link is null)
            {
                _angularVelocity = value;
            }
            else
            {
                Link.Body.AngularVelocity = value.ToJ();
                RestTaken = false;
                NeedsStep();
            }
        }
    }

    /// <summary>The body's position as the physics world has it.</summary>
    public Vector3 Position => Link?.Body.Position.ToNumerics() ?? Transform.Position;

    public Quaternion Rotation => Link?.Body.Orientation.ToNumerics() ?? Transform.Rotation;

    /// <summary>The position to draw at: between the last two steps when interpolating, else the transform's.</summary>
    public Vector3 InterpolatedPosition => Interpolating ? Vector3.Lerp(PreviousPosition, CurrentPosition, StepFraction) : Transform.Position;

    public Quaternion InterpolatedRotation => Interpolating ? Quaternion.Slerp(PreviousRotation, CurrentRotation, StepFraction) : Transform.Rotation;

    /// <summary>
    /// Multiply the world matrix of this object (and of its children) by this to draw them at the
    /// interpolated pose; identity when not interpolating.
    /// </summary>
    public Matrix4x4 DrawCorrection
    {
        get
        {
            if (!Interpolating)
            {
                return Matrix4x4.Identity;
            }

            var t = Transform;
            var current = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(current, out var inverse);
            var drawn = Matrix4x4.CreateFromQuaternion(InterpolatedRotation) * Matrix4x4.CreateTranslation(InterpolatedPosition);
            return inverse * drawn;
        }
    }

    /// <summary>True while the body is drawn somewhere between its last two steps (interpolating and moving).</summary>
    public bool DrawsBetweenSteps => Interpolating && (PreviousPosition != CurrentPosition || PreviousRotation != CurrentRotation);

    public bool IsSleeping => Link is not null && !Link.Body.IsActive;

    /// <summary>The colliders that make up this body's shape.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Link?.Colliders ?? (IReadOnlyList<Collider>)[];

    public void WakeUp() => Link?.Body.SetActivationState(true);

    public void Sleep()
    {
        Link?.Body.SetActivationState(false);
        NeedsStep();
    }

    /// <summary>Pushes the body; kinematic bodies and bodies not in the world ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Link is null)
        {
            return;
        }

        NeedsStep();
        switch (mode)
        {
            case ForceMode.Force:
                _forceSum += force;
                _hasForces = true;
                break;
            case ForceMode.Acceleration:
                _accelerationSum += force;
                _hasForces = true;
                break;
            case ForceMode.Impulse:
                Link.Body.ApplyImpulse(force.ToJ());
                break;
            default:
                Link.Body.Velocity += force.ToJ();
                break;
        }
    }

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Link is null)
        {
            return;
        }

        NeedsStep();
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            var impulse = mode == ForceMode.Impulse ? force : force * _mass;
            Link.Body.ApplyImpulse(impulse.ToJ(), position.ToJ());
            return;
        }

        var linear = mode == ForceMode.Force ? force : force * _mass;
        _forceSum += linear;
        _torqueSum += Vector3.Cross(position - Position, linear);
        _hasForces = true;
    }

    /// <summary>Turns the body: a torque in N·m (or an angular acceleration, impulse or velocity change by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Link is null)
        {
            return;
        }

        NeedsStep();
        switch (mode)
        {
            case ForceMode.Force:
                _torqueSum += torque;
                _hasForces = true;
                break;
            case ForceMode.Acceleration:
                _angularAccelerationSum += torque;
                _hasForces = true;
                break;
            case ForceMode.Impulse:
                var body = Link.Body;
                body.AngularVelocity += JVector.Transform(torque.ToJ(), body.Data.InverseInertiaWorld);
                break;
            default:
                Link.Body.AngularVelocity += torque.ToJ();
                break;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next step. A kinematic body travels
    /// there (pushing what is in the way); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Link is null)
        {
            Transform.Position = position;
            return;
        }

        _moveTarget = position;
        _hasMoveTarget = true;
        NeedsStep();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Link is null)
        {
            Transform.Rotation = rotation;
            return;
        }

        _rotationTarget = Quaternion.Normalize(rotation);
        _hasRotationTarget = true;
        NeedsStep();
    }

    // ---- state kept by the world --------------------------------------------------------

    internal BodyLink? Link { get; set; }

    internal int Index { get; set; } = -1;

    internal int SyncedVersion { get; set; }

    internal bool InMovedList { get; set; }

    // The step's bookkeeping: whether the next step looks at this body even asleep, the last
    // step that prepared it and that wrote it back, and the rigid bodies above it when written.
    internal bool InAttention { get; set; }

    internal int StepStamp { get; set; }

    internal int WriteStamp { get; set; }

    internal int BodiesAbove { get; set; }

    void ITransformListener.TransformMoved(Transform transform) => PhysicsWorld.TryOf(Engine)?.NoteMoved(this);

    /// <summary>The step length Jitter's damping was converted for (-1: convert again).</summary>
    internal float DampingStep { get; set; } = -1f;

    internal Vector3 PreviousPosition { get; set; }

    internal Vector3 CurrentPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    // Velocities just before the world step, for the relative speed of the contacts it makes.
    internal Vector3 StepPosition { get; set; }

    internal Vector3 StepVelocity { get; set; }

    internal Vector3 StepAngularVelocity { get; set; }

    internal Vector3 KinematicVelocity { get; set; }

    internal Vector3 KinematicAngularVelocity { get; set; }

    internal float StepFraction => PhysicsWorld.TryOf(Engine)?.StepFraction ?? 1f;

    private bool Interpolating =>
        Interpolation == RigidbodyInterpolation.Interpolate && Link is not null && Transform.Version == SyncedVersion;

    protected internal override void OnEnable() => Engine.PhysicsWorld().RigidbodyEnabled(this);

    protected internal override void OnDisable() => PhysicsWorld.TryOf(Engine)?.RigidbodyDisabled(this);

    /// <summary>Copies every setting onto a fresh Jitter body.</summary>
    internal void Configure(Jitter2.Dynamics.RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.AllowedMotion = ToMotionAxes(_constraints);
        ApplyMotionType(body);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }

        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Forgets what was meant for the body that has just been removed (a shown-again object starts at rest).</summary>
    internal void Unlinked()
    {
        ClearForces();
        _hasMoveTarget = false;
        _hasRotationTarget = false;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        KinematicVelocity = Vector3.Zero;
        KinematicAngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// True for a sleeping body that the next step would leave exactly as it is: no forces or
    /// moves waiting, drag already converted for this step, nothing left over from a kinematic
    /// move, and its interpolation already settled on its pose.
    /// </summary>
    internal bool AtRest(float dt) =>
        !_hasForces && !_hasMoveTarget && !_hasRotationTarget && DampingStep == dt &&
        KinematicVelocity == Vector3.Zero && KinematicAngularVelocity == Vector3.Zero;

    /// <summary>Set once a step has taken this body's snapshot while it slept; anything done to it clears it.</summary>
    internal bool RestTaken { get; set; }

    /// <summary>Before the world step: drag for this step length, forces, moves, and the velocity snapshot.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Link!.Body;
        if (DampingStep != dt)
        {
            DampingStep = dt;
            body.Damping = _isKinematic ? (0f, 0f) : (DragToDamping(_drag, dt), DragToDamping(_angularDrag, dt));
        }

        if (_hasForces)
        {
            var impulse = (_forceSum + (_accelerationSum * _mass)) * dt;
            if (impulse != Vector3.Zero)
            {
                body.ApplyImpulse(impulse.ToJ());
            }

            if (_torqueSum != Vector3.Zero || _angularAccelerationSum != Vector3.Zero)
            {
                var spin = JVector.Transform((_torqueSum * dt).ToJ(), body.Data.InverseInertiaWorld);
                body.AngularVelocity += spin + (_angularAccelerationSum * dt).ToJ();
            }

            ClearForces();
        }

        _movedThisStep = false;
        if (_isKinematic)
        {
            var velocity = Vector3.Zero;
            var angular = Vector3.Zero;
            if (_hasMoveTarget)
            {
                velocity = (_moveTarget - body.Position.ToNumerics()) / dt;
            }

            if (_hasRotationTarget)
            {
                angular = JitterMath.AngularVelocityBetween(body.Orientation.ToNumerics(), _rotationTarget, dt);
            }

            if (_hasMoveTarget || _hasRotationTarget)
            {
                body.Velocity = velocity.ToJ();
                body.AngularVelocity = angular.ToJ();
                _movedThisStep = true;
            }

            KinematicVelocity = velocity;
            KinematicAngularVelocity = angular;
        }
        else
        {
            if (_hasMoveTarget)
            {
                body.Position = _moveTarget.ToJ();
                _hasMoveTarget = false;
            }

            if (_hasRotationTarget)
            {
                body.Orientation = _rotationTarget.ToJ();
                _hasRotationTarget = false;
            }
        }

        StepPosition = body.Position.ToNumerics();
        StepVelocity = body.Velocity.ToNumerics();
        StepAngularVelocity = body.AngularVelocity.ToNumerics();
    }

    /// <summary>After the world step: a kinematic move lands exactly on its target and stops there. True when it moved.</summary>
    internal bool AfterStep()
    {
        if (!_movedThisStep)
        {
            return false;
        }

        var body = Link!.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;

        // Jitter integrates the turn to first order; put the body exactly where it was sent
        // (only when it is off, since setting the pose drops Jitter's cached contact points).
        if (_hasMoveTarget && Vector3.DistanceSquared(body.Position.ToNumerics(), _moveTarget) > 1e-10f)
        {
            body.Position = _moveTarget.ToJ();
        }

        if (_hasRotationTarget && MathF.Abs(Quaternion.Dot(body.Orientation.ToNumerics(), _rotationTarget)) < 0.99999999f)
        {
            body.Orientation = _rotationTarget.ToJ();
        }

        _hasMoveTarget = false;
        _hasRotationTarget = false;
        return true;
    }

    /// <summary>
    /// Jitter's damping multiplies the velocity by (1 − d) once per step; our drag divides it by
    /// (1 + drag · dt), so d = drag · dt / (1 + drag · dt).
    /// </summary>
    internal static float DragToDamping(float drag, float dt) => drag * dt / (1f + (drag * dt));

    private void ApplyMotionType(Jitter2.Dynamics.RigidBody body)
    {
        if (_isKinematic)
        {
            body.MotionType = MotionType.Kinematic;

            // Jitter keeps a kinematic body's velocity and would carry it on drifting.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(_mass);
        }

        DampingStep = -1f;
        NeedsStep();
    }

    /// <summary>Something was done to the body: the next step looks at it even if it sleeps.</summary>
    private void NeedsStep() => Link?.World.NoteAttention(this);

    private void ClearForces()
    {
        _forceSum = Vector3.Zero;
        _accelerationSum = Vector3.Zero;
        _torqueSum = Vector3.Zero;
        _angularAccelerationSum = Vector3.Zero;
        _hasForces = false;
    }

    private float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody {what} on '{SceneObject?.Name}' must be a finite number, 0 or more.");
        }

        return value;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
