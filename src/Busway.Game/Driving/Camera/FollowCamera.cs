using System.Numerics;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;
using PlatformCamera = Busway.Platform.Rendering.Camera;

namespace Busway.Game.Driving.Camera;

/// <summary>
/// The follow camera: behind and above its target at the target's distance and height (third
/// person) or in the driver's seat (first person), turned by the orbit angles, which mouse drags
/// and the right stick change. It trails the target smoothly and, before it settles, sweeps a
/// sphere (and casts a ray) from the target to where it wants to be, so a building between them,
/// or one beside that line, pulls it in clear of the wall instead of letting it end in or at one.
/// <para>
/// With <see cref="OrbitCentre"/> set it is an orbit camera instead (the garage's showroom): it
/// circles that point at <see cref="Distance"/>, <see cref="OrbitY"/> degrees above it and turned
/// <see cref="OrbitX"/> degrees round, placed at once, and a drag turns it.
/// </para>
/// </summary>
public sealed class FollowCamera : Behaviour, IFollowCamera
{
    /// <summary>How close the camera keeps to a wall it was pulled in by, metres.</summary>
    public const float WallClearance = 0.6f;

    /// <summary>
    /// How far the camera keeps from any wall, metres: beyond the corners of its near plane
    /// (0.46 m from the eye at a 0.3 m near clip, a 60° view and a 16:9 window), so no wall is
    /// ever cut open in view.
    /// </summary>
    public const float ClearanceRadius = 0.5f;

    private const float LookHeight = 1.8f;
    private Vector3 _position;
    private float _yaw;
    private bool _placed;
    private Vector2 _lastPointer;
    private bool _dragging;
    private float _distance = 14f;
    private float _height = 5.5f;
    private float _shake;
    private float _shakeClock;

    public IDrivenVehicle? Target { get; set; }

    /// <summary>The point the camera orbits, when it is an orbit camera rather than following a vehicle.</summary>
    public Vector3? OrbitCentre { get; set; }

    /// <summary>Degrees the orbit turns per pixel of drag.</summary>
    public float DragDegreesPerPixel { get; set; } = 0.3f;

    /// <summary>Lowest and highest the orbit camera may be dragged, degrees above its centre.</summary>
    public Vector2 OrbitElevationRange { get; set; } = new(2f, 60f);

    public FollowCameraMode Mode { get; set; }

    public float OrbitX { get; set; }

    public float OrbitY { get; set; }

    public float Distance
    {
        get => _distance;
        set => _distance = MathF.Max(1f, value);
    }

    public float Height
    {
        get => _height;
        set => _height = value;
    }

    /// <summary>True when the last placement was pulled in by something in the way.</summary>
    public bool Obstructed { get; private set; }

    /// <summary>Whether the pointer and right stick turn the camera (off in tests that place it exactly).</summary>
    public bool PlayerOrbit { get; set; } = true;

    /// <summary>How hard the camera shakes now, 0 to 1; it dies away in about half a second.</summary>
    public float ShakeStrength => _shake;

    /// <summary>Degrees the view swings at a full-strength shake.</summary>
    public const float ShakeDegrees = 2.5f;

    /// <summary>
    /// Shakes the view after a knock or a kerb, <paramref name="strength"/> from 0 to 1. Only the
    /// look direction shakes, never the place, so a shake cannot put the camera into a wall.
    /// </summary>
    public void Shake(float strength) => _shake = Math.Clamp(MathF.Max(_shake, strength), 0f, 1f);

    /// <summary>Jumps to the target at once next frame (after a teleport or a change of target).</summary>
    public void Snap() => _placed = false;

    protected override void OnLateUpdate()
    {
        if (OrbitCentre is { } centre)
        {
            OrbitAbout(centre);
            return;
        }

        if (Target is null || Target.SceneObject.IsDestroyed || !Target.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var dt = Engine.Clock.DeltaTime;
        if (PlayerOrbit)
        {
            Orbit(dt);
        }

        // Follow the pose the target is drawn at (between physics steps when it interpolates), so it does not judder in view.
        var (targetPosition, targetRotation) = DrawnPose(Target.SceneObject);
        if (Mode == FollowCameraMode.FirstPerson)
        {
            var look = targetRotation * MathUtil.FromEulerDegrees(Math.Clamp(OrbitY, -60f, 60f), OrbitX, 0f);
            Transform.SetPositionAndRotation(targetPosition + Vector3.Transform(Target.CabEye, targetRotation), look);
            if (GetComponent<PlatformCamera>() is { } cab)
            {
                cab.NearClip = 0.1f;
            }

            _placed = false;
            ApplyShake(dt);
            return;
        }

        if (GetComponent<PlatformCamera>() is { } cam)
        {
            cam.NearClip = 0.3f;
        }

        // The yaw trails the bus's heading so turns swing the view round smoothly.
        var forward = Vector3.Transform(Vector3.UnitZ, targetRotation);
        var heading = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        _yaw = _placed ? LerpAngle(_yaw, heading, 1f - MathF.Exp(-3.5f * dt)) : heading;

        var pivot = targetPosition + new Vector3(0f, LookHeight, 0f);
        var rise = Height - LookHeight;
        var radius = MathF.Sqrt((Distance * Distance) + (rise * rise));
        var elevation = Math.Clamp((MathF.Atan2(rise, Distance) * MathUtil.Rad2Deg) + OrbitY, -5f, 85f) * MathUtil.Deg2Rad;
        var azimuth = (_yaw + 180f + OrbitX) * MathUtil.Deg2Rad;
        var offset = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth)) * radius;
        var wanted = pivot + offset;
        _position = _placed ? Vector3.Lerp(_position, wanted, 1f - MathF.Exp(-10f * dt)) : wanted;
        _placed = true;
        _position = ClearOfWalls(pivot, _position);
        Transform.Position = _position;
        Transform.LookAt(pivot);
        ApplyShake(dt);
    }

    /// <summary>Turns the view a little off its aim while a shake lasts, and lets the shake die away.</summary>
    private void ApplyShake(float dt)
    {
        if (_shake <= 0.001f)
        {
            _shake = 0f;
            return;
        }

        _shakeClock += dt;
        var a = _shake * ShakeDegrees;
        var pitch = a * MathF.Sin(_shakeClock * 47f);
        var yaw = a * 0.6f * MathF.Sin((_shakeClock * 31f) + 1.3f);
        Transform.Rotation *= MathUtil.FromEulerDegrees(pitch, yaw, 0f);
        _shake *= MathF.Exp(-7f * dt);
    }

    private void OrbitAbout(Vector3 centre)
    {
        var input = Engine.Input;
        if (PlayerOrbit)
        {
            if (input.PointerPressed && !input.PointerOverUi)
            {
                _dragging = true;
                _lastPointer = input.PointerPosition;
            }

            if (!input.PointerHeld)
            {
                _dragging = false;
            }

            if (_dragging)
            {
                var d = input.PointerPosition - _lastPointer;
                _lastPointer = input.PointerPosition;
                OrbitX += d.X * DragDegreesPerPixel;
                OrbitY = Math.Clamp(OrbitY + (d.Y * DragDegreesPerPixel), OrbitElevationRange.X, OrbitElevationRange.Y);
            }
        }

        // Pitched down by the elevation, turned by the orbit, backed off the centre by the distance.
        var rotation = MathUtil.FromEulerDegrees(OrbitY, OrbitX, 0f);
        Transform.Position = centre + Vector3.Transform(new Vector3(0f, 0f, -Distance), rotation);
        Transform.LookAt(centre);
        _placed = false;
    }

    /// <summary>An object's pose as drawn: its interpolating body's pose between steps, else its transform's.</summary>
    public static (Vector3 Position, Quaternion Rotation) DrawnPose(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponent<Rigidbody>() is { DrawsBetweenSteps: true } body
            ? (body.InterpolatedPosition, body.InterpolatedRotation)
            : (o.Transform.Position, o.Transform.Rotation);
    }

    /// <summary>Where the camera may stand between the pivot and where it wants to be, in front of anything in the way.</summary>
    public Vector3 ClearOfWalls(Vector3 pivot, Vector3 wanted)
    {
        var to = wanted - pivot;
        var length = to.Length();
        Obstructed = false;
        if (length < 1e-3f || Engine.Physics is not PhysicsWorld world)
        {
            return wanted;
        }

        // A ray alone slips through the gap between two buildings and past a corner it grazes,
        // leaving the camera a hand's width from a wall it never hit: a sphere of the camera's
        // clearance is swept along the same line. The ray still covers a wall the sphere already
        // touches at the pivot (a bus pressed against a building), which a sweep does not report.
        var dir = to / length;
        var reach = length;
        if (world.SphereCast(pivot, ClearanceRadius, dir, out var touch, length, DrivingLayers.CameraMask, hitTriggers: false))
        {
            reach = MathF.Min(reach, touch.Distance - 0.02f);
        }

        if (world.Raycast(pivot, dir, out var hit, length + WallClearance, DrivingLayers.CameraMask, hitTriggers: false))
        {
            reach = MathF.Min(reach, hit.Distance - WallClearance);
        }

        if (reach >= length)
        {
            return wanted;
        }

        Obstructed = true;
        return pivot + (dir * MathF.Max(0.5f, reach));
    }

    private void Orbit(float dt)
    {
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        if (input.PointerPressed && !input.PointerOverUi)
        {
            _dragging = true;
        }
        else if (!input.PointerHeld)
        {
            _dragging = false;
        }

        if (_dragging && input.PointerHeld)
        {
            var d = pointer - _lastPointer;
            OrbitX += d.X * 0.3f;
            OrbitY = Math.Clamp(OrbitY + (d.Y * 0.2f), -40f, 60f);
        }

        _lastPointer = pointer;
        var pad = Engine.InputActions;
        var sx = pad.GamepadAxis(InputActions.PadAxis.RightX);
        var sy = pad.GamepadAxis(InputActions.PadAxis.RightY);
        if (MathF.Abs(sx) > InputActions.StickDeadZone)
        {
            OrbitX += sx * 120f * dt;
        }

        if (MathF.Abs(sy) > InputActions.StickDeadZone)
        {
            OrbitY = Math.Clamp(OrbitY + (sy * 60f * dt), -40f, 60f);
        }
    }

    private static float LerpAngle(float a, float b, float t)
    {
        var delta = ((b - a + 540f) % 360f) - 180f;
        return a + (delta * t);
    }
}
