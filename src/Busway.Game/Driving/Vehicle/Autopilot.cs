using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Vehicle;

/// <summary>
/// Drives the bus along a list of waypoints through the same pedals and steering a player uses:
/// pure-pursuit steering about the rear axle toward a point a little way ahead on the path, a
/// speed that drops for corners and for the end of the path (where it stops), and a look ahead
/// along the road for vehicles, which it slows and stops for.
/// </summary>
public sealed class Autopilot
{
    public const float CruiseKmh = 38f;
    public const float CornerKmh = 11f;

    private IReadOnlyList<Vector3>? _path;
    private float[] _along = [];
    private int _segment;
    private float _stuck;
    private float _backing;
    private float _backSteer;

    /// <summary>Seconds the autopilot has been held up by a vehicle in front.</summary>
    public float BlockedSeconds { get; private set; }

    /// <summary>How many times the autopilot had to back out of a wedge.</summary>
    public int BackOuts { get; private set; }

    /// <summary>Metres of the path left from the bus to its end.</summary>
    public float Remaining { get; private set; }

    public DriverInput Drive(BusController bus, IReadOnlyList<Vector3>? path, float dt)
    {
        if (path is null || path.Count < 2)
        {
            // Nowhere to go: brake to a stop and hold there (the brake pedal alone would back away at a standstill).
            return MathF.Abs(bus.SpeedMs) > 0.5f ? new DriverInput(0f, 1f, 0f, false) : new DriverInput(0f, 0f, 0f, true);
        }

        if (!ReferenceEquals(path, _path))
        {
            Begin(path);
        }

        var spec = bus.Spec;
        var pos = bus.Position;
        var forward = bus.SceneObject.Transform.Forward;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var here = Project(pos);
        Remaining = _along[^1] - here;
        var speed = bus.SpeedMs;

        // Steering: pure pursuit from the rear axle to a point ahead on the path.
        var rear = pos + (flatForward * spec.Axles[^1]);
        var lookahead = Math.Clamp(4f + (0.5f * MathF.Abs(speed)), 5f, 14f);
        var target = PointAt(here + lookahead + spec.Axles[0]);
        var toTarget = target - rear;
        toTarget.Y = 0f;
        var distance = MathF.Max(toTarget.Length(), 1f);
        var right = new Vector3(flatForward.Z, 0f, -flatForward.X);
        var sinAlpha = Vector3.Dot(toTarget / distance, right);
        var wheelbase = spec.Axles[0] - spec.Axles[^1];
        var steerDegrees = MathF.Atan(2f * wheelbase * sinAlpha / distance) * MathUtil.Rad2Deg;
        var steer = Math.Clamp(steerDegrees / spec.Handling.MaxSteerDegrees, -1f, 1f);

        // Speed: cruise, slower before a bend, stopping at the end.
        var bend = Bend(here, 28f);
        var wanted = MathUtil.Lerp(CruiseKmh, CornerKmh, Math.Clamp(bend / 70f, 0f, 1f)) / 3.6f;
        wanted = MathF.Min(wanted, MathF.Sqrt(2f * 1.3f * MathF.Max(0f, Remaining - 0.5f)));

        // Vehicles ahead: slow for them, stop short of them.
        var ahead = AheadDistance(bus, flatForward, speed);
        if (ahead is { } gap)
        {
            wanted = MathF.Min(wanted, MathF.Max(0f, gap - 5f) * 0.45f);
            BlockedSeconds = wanted < 0.5f ? BlockedSeconds + dt : 0f;
        }
        else
        {
            BlockedSeconds = 0f;
        }

        // Wedged against something (a kerb post, a wall) while meaning to move: back out a little, steering the other way.
        if (_backing > 0f)
        {
            _backing -= dt;
            return new DriverInput(0f, 1f, _backSteer, false);
        }

        _stuck = wanted > 1f && MathF.Abs(speed) < 0.3f && ahead is null ? _stuck + dt : 0f;
        if (_stuck > 2.5f)
        {
            _stuck = 0f;
            _backing = 3f;
            _backSteer = -steer;
            BackOuts++;
        }

        var error = wanted - speed;
        var throttle = Math.Clamp(error * 0.6f, 0f, 1f);
        var brake = Math.Clamp(-error * 0.5f, 0f, 1f);
        if (wanted < 0.2f && MathF.Abs(speed) < 1f)
        {
            throttle = 0f;
            brake = 0f; // standing: the brake alone would set the gearbox to reverse
        }

        return new DriverInput(throttle, brake, steer, wanted < 0.2f && MathF.Abs(speed) < 0.5f);
    }

    private void Begin(IReadOnlyList<Vector3> path)
    {
        _path = path;
        _segment = 0;
        _along = new float[path.Count];
        for (var i = 1; i < path.Count; i++)
        {
            _along[i] = _along[i - 1] + Vector3.Distance(Flat(path[i - 1]), Flat(path[i]));
        }
    }

    /// <summary>Distance along the path of the point nearest the bus, searching a few segments on from the last.</summary>
    private float Project(Vector3 pos)
    {
        var p = Flat(pos);
        var best = float.MaxValue;
        var bestAlong = _along[_segment];
        var bestSegment = _segment;
        for (var i = _segment; i < Math.Min(_path!.Count - 1, _segment + 4); i++)
        {
            var a = Flat(_path[i]);
            var b = Flat(_path[i + 1]);
            var ab = b - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var d = Vector3.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestAlong = _along[i] + (t * (_along[i + 1] - _along[i]));
                bestSegment = i;
            }
        }

        _segment = bestSegment;
        return bestAlong;
    }

    private Vector3 PointAt(float along)
    {
        var path = _path!;
        if (along >= _along[^1])
        {
            // Past the end: carry on along the last segment's direction.
            var dir = Vector3.Normalize(Flat(path[^1]) - Flat(path[^2]));
            return Flat(path[^1]) + (dir * (along - _along[^1]));
        }

        for (var i = _segment; i < path.Count - 1; i++)
        {
            if (along <= _along[i + 1])
            {
                var t = (along - _along[i]) / MathF.Max(_along[i + 1] - _along[i], 1e-6f);
                return Vector3.Lerp(Flat(path[i]), Flat(path[i + 1]), Math.Clamp(t, 0f, 1f));
            }
        }

        return Flat(path[^1]);
    }

    /// <summary>How many degrees the path turns within <paramref name="span"/> metres ahead.</summary>
    private float Bend(float here, float span)
    {
        var a = PointAt(here);
        var b = PointAt(here + 4f);
        var c = PointAt(here + span - 4f);
        var d = PointAt(here + span);
        var u = b - a;
        var v = d - c;
        if (u.LengthSquared() < 1e-4f || v.LengthSquared() < 1e-4f)
        {
            return 0f;
        }

        var cos = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Distance to a vehicle in front of the bus (a ray along its heading from the front bumper), or null.</summary>
    private static float? AheadDistance(BusController bus, Vector3 forward, float speed)
    {
        if (bus.Engine.Physics is not PhysicsWorld world)
        {
            return null;
        }

        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bus.SteeringDegrees * 0.5f * MathUtil.Deg2Rad);
        var dir = Vector3.Transform(forward, steer);
        var origin = bus.Position + (forward * ((bus.Spec.Length / 2f) + 0.4f)) + new Vector3(0f, 1f, 0f);
        var reach = 8f + (speed * speed / 4f);
        if (world.Raycast(origin, dir, out var hit, reach, DrivingLayers.SensorMask, hitTriggers: false)
            && (hit.Tag == ITrafficService.CarTag || hit.Layer == DrivingLayers.Traffic))
        {
            return hit.Distance;
        }

        return null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
