using System.Numerics;
using Busway.Game.Traffic;
using Busway.Game.Vehicles;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Vehicle;

/// <summary>
/// Drives a bus as a dynamic body on ray-cast wheels. Every physics step each wheel casts a ray
/// down from its mount: the suspension pushes the body up at the contact, the tyre pushes along
/// the ground by a slip curve (grip peaks at a few degrees of slip and falls away past it), the
/// driven axle pulls with the engine through an automatic gearbox, brakes and the handbrake hold
/// the wheels, and an anti-roll bar evens each axle. The body's centre of mass sits low between
/// the axles, so the bus leans little and does not tip on kerbs or at full lock.
/// </summary>
public sealed class BusController : Behaviour, IDrivenVehicle, ITrafficBus
{
    /// <summary>Suspension travel from full droop to the bump stop, metres.</summary>
    public const float SuspensionLength = 0.3f;

    private const float Gravity = 9.81f;
    private const float AirDrag = 3.4f; // ½·ρ·Cd·A of a bus front, N per (m/s)²
    private const float SteerRateDegrees = 70f;
    private const float ShiftPause = 0.35f;

    private Rigidbody? _bodyRef;
    private BusParts? _partsRef;
    private BusHandling _h = null!;
    private WheelState[] _wheels = [];
    private int _driveAxle;
    private float _staticCompression;
    private bool _reverse;
    private float _shiftTimer;
    private float _blink;
    private AudioSource? _engineSound;
    private Transform? _lean;
    private Vector3 _lastVelocity;
    private Vector2 _accel;
    private Vector2 _leanAngle;
    private Vector2 _leanRate;
    private AudioSource? _hornSound;
    private Vector2 _joltAngle;
    private Vector2 _joltRate;
    private double _lastKnockAt = double.NegativeInfinity;
    private double _lastKerbAt = double.NegativeInfinity;
    private bool _kerbThisStep;
    private Vector3? _holdAnchor;

    /// <summary>What the driver (player or autopilot) asks for; read every physics step.</summary>
    public DriverInput Input { get; set; }

    /// <summary>Sounds the horn while set.</summary>
    public bool Horn { get; set; }

    public BusDesign Design => _parts.Design;

    public BusParts Parts => _parts;

    public Rigidbody Body => _body;

    // Found on first use: the scene reads the bus's figures before its start-up has run.
    private BusParts _parts => _partsRef ??= GetComponent<BusParts>() ?? throw new InvalidOperationException($"Bus '{Name}' has no BusParts.");

    private Rigidbody _body => _bodyRef ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Bus '{Name}' has no Rigidbody.");

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public float SpeedMs { get; private set; }

    public float SpeedKmh => SpeedMs * 3.6f;

    public int Gear { get; private set; } = 1;

    public float Rpm { get; private set; }

    public float SteeringDegrees { get; private set; }

    /// <summary>True while the service brake or handbrake holds the bus (the brake lights are on).</summary>
    public bool Braking { get; private set; }

    /// <summary>Wheels touching the ground after the last step.</summary>
    public int GroundedWheels { get; private set; }

    public float Drag
    {
        get => _body.Drag;
        set => _body.Drag = value;
    }

    public bool IsKinematic
    {
        get => _body.IsKinematic;
        set => _body.IsKinematic = value;
    }

    public bool Interpolate
    {
        get => _body.Interpolation == RigidbodyInterpolation.Interpolate;
        set => _body.Interpolation = value ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
    }

    public float CameraDistance => _parts.Design.CameraDistance;

    public float CameraHeight => _parts.Design.CameraHeight;

    public Vector3 CabEye => _parts.CabEye;

    /// <summary>Below this closing speed (m/s) a touch is a brush, not a knock: resting against a wall or nudging a car at a crawl counts nothing.</summary>
    public const float KnockSpeed = 1.5f;

    /// <summary>At this closing speed (m/s, about 30 km/h) a knock jolts the bus as hard as it can.</summary>
    public const float HardKnockSpeed = 8.5f;

    /// <summary>A front wheel's road rising this much (metres) in one step is a kerb mounted, not a slope.</summary>
    public const float KerbRise = 0.08f;

    /// <summary>
    /// Contacts chatter as the bus settles against what it hit, and both front wheels climb one
    /// kerb: within this many seconds of the last one a knock or a kerb is the same one.
    /// </summary>
    public const double SameHitSeconds = 1.0;

    /// <summary>Knocks against scenery and traffic since the bus was built (the result counts them).</summary>
    public int Knocks { get; private set; }

    /// <summary>Kerbs mounted since the bus was built.</summary>
    public int KerbStrikes { get; private set; }

    /// <summary>Raised on a knock or a kerb with how hard it was, 0 to 1 (the camera shakes with it).</summary>
    public event Action<float>? Jolted;

    /// <summary>The extra pitch and roll of the last knock or kerb, degrees, as drawn on top of <see cref="LeanDegrees"/>.</summary>
    public Vector2 JoltDegrees => _joltAngle;

    /// <summary>How far the wheel rays reach below the mounts.</summary>
    public IReadOnlyList<WheelState> Wheels => _wheels;

    protected override void OnCreate()
    {
        _h = _parts.Design.Handling;
        _driveAxle = _parts.Design.Axles.Count > 2 ? 1 : _parts.Design.Axles.Count - 1;
        _staticCompression = _h.Mass * Gravity / (_parts.Wheels.Count * _h.SpringRate);
        _wheels = new WheelState[_parts.Wheels.Count];
        for (var i = 0; i < _wheels.Length; i++)
        {
            var p = _parts.Wheels[i];

            // Mounted so that at rest, under the bus's own weight, the body stands at its built height.
            var mount = p.Mount with { Y = p.Radius + SuspensionLength - _staticCompression };
            _wheels[i] = new WheelState(p, mount);
        }

        // The body (everything but the wheels) hangs from a lean pivot that rolls and pitches for show; the physics body stays level.
        var lean = Engine.Create("Body Lean", Transform).Transform;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child != lean && child.SceneObject.Name != "Wheel Pivot")
            {
                child.SetParent(lean, worldPositionStays: false);
            }
        }

        _lean = lean;
        var sounds = SceneObject;
        _engineSound = sounds.AddComponent(new AudioSource { Clip = "engine_loop", Loop = true, Volume = 0.45f });
        _hornSound = sounds.AddComponent(new AudioSource { Clip = "horn", Volume = 0.8f });
    }

    protected override void OnEnable()
    {
        _engineSound?.Play();
    }

    protected override void OnPhysicsStep()
    {
        var dt = Engine.Clock.FixedDeltaTime;
        var world = Engine.PhysicsWorld();
        var wheelMass = _h.Mass / _wheels.Length;
        if (_body.IsKinematic)
        {
            // Held (at a stop, in a mission): no forces, but the wheels still feel the road, so
            // they sit on it and the count of those touching stays true.
            SpeedMs = Vector3.Dot(_body.Velocity, Transform.Forward);
            GroundedWheels = Suspension(world, _body.Position, _body.Rotation, dt, wheelMass);
            return;
        }

        var pos = _body.Position;
        SenseAcceleration(dt);
        var rot = _body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var v = _body.Velocity;
        var w = _body.AngularVelocity;
        var speed = Vector3.Dot(v, forward);
        SpeedMs = speed;
        var input = Input;

        ChooseDirection(speed, input);
        var pedalDrive = _reverse ? input.Brake : input.Throttle;
        var pedalBrake = _reverse ? input.Throttle : input.Brake;

        // Steering eases toward what is asked; the lock narrows as speed rises.
        var steerTarget = Math.Clamp(input.Steer, -1f, 1f) * LockDegrees(_h, speed);
        SteeringDegrees = MathUtil.MoveTowards(SteeringDegrees, steerTarget, SteerRateDegrees * dt);

        var driveForce = DriveForce(speed, pedalDrive, dt);
        var driven = 0;
        foreach (ref var wheel in _wheels.AsSpan())
        {
            if (wheel.Part.Axle == _driveAxle)
            {
                driven++;
            }
        }

        var brakePerWheel = _h.BrakeForce * pedalBrake / _wheels.Length;
        var rearAxles = _parts.Design.Axles.Count - 1;
        var handbrakePerWheel = input.Handbrake ? _h.BrakeForce * 0.7f / (2 * rearAxles) : 0f;
        Braking = pedalBrake > 0.05f || input.Handbrake;

        // Suspension first (the loads set what each tyre can grip).
        GroundedWheels = Suspension(world, pos, rot, dt, wheelMass);
        if (_kerbThisStep)
        {
            KerbMounted(MathF.Abs(speed));
        }

        AntiRoll(up);
        var braked = brakePerWheel > 0f ? _wheels.Length : input.Handbrake ? 2 * rearAxles : 0;
        var brakedMass = braked > 0 ? _h.Mass / braked : wheelMass;
        var push = new Vector3(0f, -Gravity * _h.Mass, 0f);
        foreach (ref var wheel in _wheels.AsSpan())
        {
            push += up * wheel.Load;
        }

        // Held still by the brakes, the bus keeps to where it stopped (static friction does not let it inch away).
        if (braked > 0 && MathF.Abs(speed) < 0.05f && pedalDrive <= 0f)
        {
            _holdAnchor ??= pos;
        }
        else
        {
            _holdAnchor = null;
        }

        var drift = _holdAnchor is { } anchor ? pos - anchor : Vector3.Zero;
        var step = new TyreStep(pos, up, forward, v, w, dt, wheelMass, input.Handbrake, driveForce, driven, brakePerWheel, handbrakePerWheel, brakedMass, braked > 0 ? push / braked : Vector3.Zero, drift, push / _wheels.Length);
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var wheel = ref _wheels[i];
            if (wheel.Grounded)
            {
                Tyre(ref wheel, step);
            }
        }

        // Air drag on the body.
        var airspeed = v.Length();
        if (airspeed > 0.1f)
        {
            _body.AddForce(-v * (AirDrag * airspeed));
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // What the bumps notes answer to: scenery (untagged) and traffic, never a trigger or a walker.
        if (collision.Tag is not ("Untagged" or ITrafficService.CarTag) || collision.RelativeSpeed < KnockSpeed)
        {
            return;
        }

        var now = Engine.Clock.TimeAsDouble;
        if (now - _lastKnockAt < SameHitSeconds)
        {
            return;
        }

        _lastKnockAt = now;
        Knocks++;
        var strength = Math.Clamp(collision.RelativeSpeed / HardKnockSpeed, 0.15f, 1f);

        // The body pitches away from what it hit: a wall ahead throws the nose down, one behind
        // lifts it; a side knock rolls the body away from the blow.
        var n = collision.Normal;
        var pitch = -Vector3.Dot(n, Transform.Forward);
        var roll = Vector3.Dot(n, Transform.Right);
        Jolt(new Vector2(roll, pitch) * (JoltRateDegrees * strength), strength);
    }

    private void KerbMounted(float speedMs)
    {
        var now = Engine.Clock.TimeAsDouble;
        if (now - _lastKerbAt < SameHitSeconds)
        {
            return;
        }

        _lastKerbAt = now;
        KerbStrikes++;

        // A kerb kicks the nose up, harder the faster it is taken.
        var strength = Math.Clamp(speedMs / HardKnockSpeed, 0.1f, 0.6f);
        Jolt(new Vector2(0f, -JoltRateDegrees * strength), strength);
    }

    /// <summary>Degrees per second a knock at full strength sets the body swinging at.</summary>
    private const float JoltRateDegrees = 90f;

    /// <summary>The most a knock throws the body over, degrees.</summary>
    public const float MaxJoltDegrees = 4f;

    private void Jolt(Vector2 rate, float strength)
    {
        _joltRate += rate;
        Jolted?.Invoke(strength);
    }

    /// <summary>Forward, or reverse once stopped with the brake held (and back again on the gas).</summary>
    private void ChooseDirection(float speed, DriverInput input)
    {
        if (MathF.Abs(speed) < 0.6f)
        {
            if (input.Brake > 0.1f && input.Throttle < 0.1f)
            {
                _reverse = true;
            }
            else if (input.Throttle > 0.1f)
            {
                _reverse = false;
            }
        }
    }

    /// <summary>Anti-roll: each axle's left and right wheels share their compression difference.</summary>
    private void AntiRoll(Vector3 up)
    {
        for (var i = 0; i + 1 < _wheels.Length; i += 2)
        {
            ref var left = ref _wheels[i];
            ref var right = ref _wheels[i + 1];
            var transfer = (left.Compression - right.Compression) * _h.AntiRoll;
            if (left.Grounded)
            {
                _body.AddForceAtPosition(up * transfer, left.Contact);
            }

            if (right.Grounded)
            {
                _body.AddForceAtPosition(-up * transfer, right.Contact);
            }
        }
    }

    /// <summary>
    /// One grounded wheel's push on the body: the spring's load up, and the tyre's grip along
    /// and across its rolling direction, shared by the friction circle.
    /// </summary>
    private void Tyre(ref WheelState wheel, in TyreStep step)
    {
        var up = step.Up;
        _body.AddForceAtPosition(up * wheel.Load, wheel.Contact);

        // The tyre's frame on the ground: rolling direction (steered on the front axle) and side.
        var n = wheel.Normal.LengthSquared() > 0.5f ? wheel.Normal : up;
        var heading = wheel.Part.Axle == 0
            ? Vector3.Transform(step.Forward, Quaternion.CreateFromAxisAngle(up, SteeringDegrees * MathUtil.Deg2Rad))
            : step.Forward;
        var roll = Vector3.Normalize(heading - (n * Vector3.Dot(heading, n)));
        var side = Vector3.Cross(n, roll);
        var contactVelocity = step.Velocity + Vector3.Cross(step.AngularVelocity, wheel.Contact - step.Position);
        var vLong = Vector3.Dot(contactVelocity, roll);
        var vLat = Vector3.Dot(contactVelocity, side);
        var maxGrip = _h.Grip * wheel.Load;
        var wheelMass = step.WheelMass;
        var dt = step.Dt;

        // Side force by the slip curve, never more than what stops the sideways slide this step.
        var slip = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 1.5f));
        var rearLoose = step.Handbrake && wheel.Part.Axle > 0 ? 0.45f : 1f;
        var lateral = maxGrip * SlipCurve(slip) * rearLoose;
        lateral = MathF.Min(lateral, MathF.Abs(vLat) * wheelMass / dt);
        var fLat = -MathF.Sign(vLat) * lateral;

        // Standing, or all but, a tyre does not slide sideways down a cross-slope (a bus stopped at
        // an angle on a hill): it grips like static friction against its share of the sideways pull.
        if (MathF.Abs(vLong) < 0.3f && MathF.Abs(vLat) < 0.3f)
        {
            var sideways = (vLat * wheelMass / dt) + Vector3.Dot(step.WheelPush, side);
            fLat = -Math.Clamp(sideways, -maxGrip * rearLoose, maxGrip * rearLoose);
        }

        // Along the tyre: the engine's pull, minus brakes and rolling resistance (which only stop, never push back).
        var pull = wheel.Part.Axle == _driveAxle && step.Driven > 0 ? step.DriveForce / step.Driven : 0f;
        // A braked wheel grips like static friction: up to the brake's force it stops its share of
        // the bus (the whole bus shared over the braked wheels; the handbrake's rear wheels hold the
        // front too) against what pushes it along, the grade's pull and the springs' lean with the
        // body, so a bus held on a hill stays put instead of creeping down a little every step.
        // Rolling resistance only slows what rolls.
        var brakes = step.BrakePerWheel + (wheel.Part.Axle > 0 ? step.HandbrakePerWheel : 0f);
        var hold = brakes + (0.012f * wheel.Load);
        var share = brakes > 0f ? step.BrakedMass : wheelMass;
        var downhill = brakes > 0f ? Vector3.Dot(step.BrakedPush, roll) + (Vector3.Dot(step.HoldDrift, roll) * share / (2f * dt * dt)) : 0f;
        var fLong = pull - Math.Clamp((vLong * share / dt) + downhill, -hold, hold);

        // Grip is shared between the two directions (the friction circle).
        var total = MathF.Sqrt((fLong * fLong) + (fLat * fLat));
        if (total > maxGrip && total > 0f)
        {
            var scale = maxGrip / total;
            fLong *= scale;
            fLat *= scale;
        }

        _body.AddForceAtPosition((roll * fLong) + (side * fLat), wheel.Contact);
    }

    /// <summary>
    /// Casts each wheel's ray down from its mount and sets its contact, compression and the
    /// spring's load (with damping and the bump stop); returns how many wheels touch the ground.
    /// </summary>
    private int Suspension(PhysicsWorld world, Vector3 pos, Quaternion rot, float dt, float wheelMass)
    {
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var grounded = 0;
        _kerbThisStep = false;
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var wheel = ref _wheels[i];
            var origin = pos + Vector3.Transform(wheel.Mount, rot);
            var reach = SuspensionLength + wheel.Part.Radius;
            if (world.Raycast(origin, -up, out var hit, reach, DrivingLayers.WheelMask, hitTriggers: false))
            {
                // A front wheel whose road came up by a step since the last one has climbed a kerb.
                if (wheel.Grounded && wheel.Part.Axle == 0 && wheel.HitDistance - hit.Distance > KerbRise)
                {
                    _kerbThisStep = true;
                }

                wheel.HitDistance = hit.Distance;
                var spring = hit.Distance - wheel.Part.Radius;
                var compression = Math.Clamp(SuspensionLength - spring, 0f, SuspensionLength);
                var rate = wheel.Grounded ? (compression - wheel.Compression) / dt : 0f;
                var damping = 2f * _h.DampingRatio * MathF.Sqrt(_h.SpringRate * wheelMass);
                var load = (_h.SpringRate * compression) + (damping * rate);

                // The bump stop: past full travel the suspension goes solid.
                if (spring < 0f)
                {
                    load += -spring * _h.SpringRate * 4f;
                }

                wheel.Load = MathF.Max(0f, load);
                wheel.Compression = compression;
                wheel.Contact = hit.Point;
                wheel.Normal = hit.Normal;
                wheel.Grounded = true;
                grounded++;
            }
            else
            {
                wheel.Grounded = false;
                wheel.Load = 0f;
                wheel.Compression = 0f;
            }

            wheel.SpringLength = SuspensionLength - wheel.Compression;
        }

        return grounded;
    }

    /// <summary>
    /// The pull of the engine at the driven wheels: torque-limited at first, power-limited once
    /// moving, cut by the speed limiter. Picks the gear for the revs.
    /// </summary>
    private float DriveForce(float speed, float pedal, float dt)
    {
        var ratios = _h.GearRatios;
        var radius = _parts.Wheels.Count > 0 ? _parts.Wheels[0].Radius : 0.5f;
        var wheelRpm = MathF.Abs(speed) / radius * 60f / (2f * MathF.PI);
        if (_reverse)
        {
            Gear = -1;
        }
        else
        {
            if (Gear < 1)
            {
                Gear = 1;
            }

            _shiftTimer = MathF.Max(0f, _shiftTimer - dt);
            var revs = wheelRpm * ratios[Gear - 1] * _h.FinalDrive;
            if (_shiftTimer <= 0f && revs > _h.MaxRpm * 0.88f && Gear < ratios.Count)
            {
                Gear++;
                _shiftTimer = ShiftPause;
            }
            else if (_shiftTimer <= 0f && Gear > 1 && wheelRpm * ratios[Gear - 2] * _h.FinalDrive < _h.MaxRpm * 0.55f)
            {
                Gear--;
                _shiftTimer = ShiftPause;
            }
        }

        var ratio = Gear < 0 ? ratios[0] : ratios[Gear - 1];
        Rpm = Math.Clamp(wheelRpm * ratio * _h.FinalDrive, _h.IdleRpm, _h.MaxRpm);
        if (pedal <= 0f)
        {
            return 0f;
        }

        var limit = _reverse ? _h.ReverseSpeedKmh : _h.TopSpeedKmh;
        var limiter = Math.Clamp((limit - (MathF.Abs(speed) * 3.6f)) / 3f, 0f, 1f);

        // While the gearbox changes gear the pull drops for a moment, as a real one does.
        var shifting = _shiftTimer > ShiftPause * 0.5f ? 0.35f : 1f;
        var force = MathF.Min(_h.MaxDriveForce, _h.EnginePower / MathF.Max(MathF.Abs(speed), 0.1f));
        return force * pedal * limiter * shifting * (_reverse ? -0.7f : 1f);
    }

    /// <summary>Below this speed the steering has its full lock.</summary>
    public const float FullLockKmh = 6f;

    /// <summary>Steering lock at a speed: full at walking pace (for turning at junctions), easing to the high-speed lock at the top speed.</summary>
    public static float LockDegrees(BusHandling h, float speedMs)
    {
        ArgumentNullException.ThrowIfNull(h);
        var f = Math.Clamp(((MathF.Abs(speedMs) * 3.6f) - FullLockKmh) / (h.TopSpeedKmh - FullLockKmh), 0f, 1f);
        return MathUtil.Lerp(h.MaxSteerDegrees, h.HighSpeedSteerDegrees, MathF.Sqrt(f));
    }

    /// <summary>Body roll per m/s² of sideways acceleration, and nose dip per m/s² of braking, degrees.</summary>
    public const float RollPerAccel = 0.55f;

    public const float PitchPerAccel = 0.35f;

    public const float MaxRollDegrees = 3.5f;

    public const float MaxPitchDegrees = 2f;

    /// <summary>The body's lean for show: roll (positive to the left, out of a right turn) and pitch (positive nose down), degrees.</summary>
    public Vector2 LeanDegrees => _leanAngle;

    /// <summary>The body's acceleration in its own frame (x to the right, y forward), smoothed a little.</summary>
    private void SenseAcceleration(float dt)
    {
        var v = _body.Velocity;
        var a = (v - _lastVelocity) / dt;
        _lastVelocity = v;
        var rot = _body.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var local = new Vector2(Vector3.Dot(a, right), Vector3.Dot(a, forward));
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y) || _body.IsKinematic)
        {
            local = Vector2.Zero;
        }

        // Contacts make the raw figure spiky: keep a short running average.
        _accel = Vector2.Lerp(_accel, Vector2.Clamp(local, new Vector2(-8f), new Vector2(8f)), 1f - MathF.Exp(-dt / 0.12f));
    }

    /// <summary>Swings the lean toward what the acceleration asks, on a damped spring.</summary>
    private void Lean(float dt)
    {
        if (_lean is null || dt <= 0f)
        {
            return;
        }

        var target = new Vector2(
            Math.Clamp(_accel.X * RollPerAccel, -MaxRollDegrees, MaxRollDegrees),
            Math.Clamp(-_accel.Y * PitchPerAccel, -MaxPitchDegrees, MaxPitchDegrees));
        const float Stiffness = 40f; // ω² for ω ≈ 6.3 rad/s
        const float Damping = 8f;    // 2ζω with ζ ≈ 0.63
        var steps = Math.Max(1, (int)MathF.Ceiling(dt / 0.01f));
        var h = dt / steps;
        for (var i = 0; i < steps; i++)
        {
            _leanRate += ((target - _leanAngle) * Stiffness - (_leanRate * Damping)) * h;
            _leanAngle += _leanRate * h;
        }

        // The springs' stops: an overshoot goes no further than the largest lean.
        _leanAngle = Vector2.Clamp(_leanAngle, new Vector2(-MaxRollDegrees, -MaxPitchDegrees), new Vector2(MaxRollDegrees, MaxPitchDegrees));

        // A knock's jolt rings out on a stiffer, quicker spring of its own, on top of the lean.
        for (var i = 0; i < steps; i++)
        {
            _joltRate += ((-_joltAngle * 160f) - (_joltRate * 11f)) * h;
            _joltAngle += _joltRate * h;
        }

        _joltAngle = Vector2.Clamp(_joltAngle, new Vector2(-MaxJoltDegrees), new Vector2(MaxJoltDegrees));
        var drawn = _leanAngle + _joltAngle;
        _lean.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, drawn.X * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, drawn.Y * MathUtil.Deg2Rad);
    }

    /// <summary>Share of the tyre's grip at a slip angle (radians): rises steeply, peaks near 8°, then falls away a little.</summary>
    public static float SlipCurve(float slip) => MathF.Sin(1.6f * MathF.Atan(10f * slip));

    protected override void OnUpdate()
    {
        Lean(Engine.Clock.DeltaTime);

        // Wheels follow the suspension and the steering; the model rolls them as the bus moves.
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var wheel = ref _wheels[i];
            var pivot = wheel.Part.Pivot;
            pivot.LocalPosition = wheel.Mount with { Y = wheel.Mount.Y - wheel.SpringLength };
            if (wheel.Part.Axle == 0)
            {
                pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteeringDegrees * MathUtil.Deg2Rad);
            }
        }

        // Lights: brake, reverse, and indicators that blink while turning slowly or standing at a stop.
        _parts.BrakeLights.MainColor = Braking ? new Color(1f, 0.12f, 0.1f) : new Color(0.55f, 0.08f, 0.07f);
        _parts.BrakeLights.Emission = Braking ? 1f : 0.2f;
        _parts.ReverseLights.Emission = Gear < 0 ? 1f : 0f;
        _parts.ReverseLights.MainColor = Gear < 0 ? new Color(1f, 1f, 0.95f) : new Color(0.7f, 0.7f, 0.68f);
        _blink = (_blink + Engine.Clock.DeltaTime) % 0.8f;
        var on = _blink < 0.4f && MathF.Abs(SpeedKmh) < 30f;
        // With the door open at a stop both blink, warning the traffic that the bus stands.
        var standing = _parts.Door.GetBool("DoorOpen");
        SetIndicator(_parts.IndicatorLeft, on && (standing || Input.Steer < -0.4f));
        SetIndicator(_parts.IndicatorRight, on && (standing || Input.Steer > 0.4f));

        if (_engineSound is not null)
        {
            var revs = (Rpm - _h.IdleRpm) / (_h.MaxRpm - _h.IdleRpm);
            _engineSound.Pitch = 0.7f + (revs * 0.9f);
            _engineSound.Volume = 0.3f + (0.3f * MathF.Max(Input.Throttle, Input.Brake * (Gear < 0 ? 1f : 0f)));
        }

        if (_hornSound is not null)
        {
            if (Horn && !_hornSound.IsPlaying)
            {
                _hornSound.Play();
            }
            else if (!Horn && _hornSound.IsPlaying)
            {
                _hornSound.Stop();
            }
        }
    }

    private static void SetIndicator(Platform.Rendering.Material m, bool lit)
    {
        m.MainColor = lit ? new Color(1f, 0.65f, 0.1f) : new Color(0.6f, 0.35f, 0.05f);
        m.Emission = lit ? 1f : 0f;
    }

    /// <summary>One wheel's state between steps.</summary>
    public struct WheelState(BusParts.WheelPivot part, Vector3 mount)
    {
        public BusParts.WheelPivot Part = part;
        public Vector3 Mount = mount;
        public bool Grounded;
        public float Compression;
        public float SpringLength = SuspensionLength;
        public float Load;
        public Vector3 Contact;
        public Vector3 Normal;
        public float HitDistance;
    }
}
