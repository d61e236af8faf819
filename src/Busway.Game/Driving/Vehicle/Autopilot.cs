using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Vehicle;

/// <summary>
/// Drives the bus along a list of waypoints through the same pedals and steering a player uses.
/// The waypoints are first made into a line for the rear axle with a speed at every point
/// (<see cref="TurnPlanner"/>: clear arcs through the junctions); then pure-pursuit steering from
/// the rear pivot toward a point a little way ahead on that line (nearer in turns, led a little
/// for the time the steering takes to wind on), a speed braked down in time for the limits ahead
/// and for the end of the path (where it stops), and a look ahead along the road for vehicles,
/// which it slows and stops for.
/// </summary>
public sealed class Autopilot
{
    public const float CruiseKmh = 38f;
    /// <summary>Speed through a turn no clear line was found for.</summary>
    public const float CornerKmh = 11f;

    // Plans by path (the stage's own waypoint list): the bus plans each of the level's stages once.
    private readonly Dictionary<IReadOnlyList<Vector3>, (TurnPlanner.Plan Plan, float[] Along)> _plans = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyList<Vector3>? _path;
    private IReadOnlyList<Vector3> _line = [];
    private IReadOnlyList<float> _limits = [];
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

    /// <summary>The line the rear axle follows through the current path, once planned.</summary>
    public TurnPlanner.Plan? Plan { get; private set; }

    /// <summary>Turns, over all paths driven so far, for which no clear line was found (driven along the waypoints as they are).</summary>
    public int UnsolvedTurns { get; private set; }

    public DriverInput Drive(BusController bus, IReadOnlyList<Vector3>? path, float dt)
    {
        if (path is null || path.Count < 2)
        {
            // Nowhere to go: brake to a stop and hold there (the brake pedal alone would back away at a standstill).
            return MathF.Abs(bus.SpeedMs) > 0.5f ? new DriverInput(0f, 1f, 0f, false) : new DriverInput(0f, 0f, 0f, true);
        }

        if (!ReferenceEquals(path, _path))
        {
            Begin(bus, path);
        }

        var design = bus.Design;
        var pos = bus.Position;
        var forward = bus.SceneObject.Transform.Forward;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var pivot = TurnPlanner.RearPivot(design);
        var rear = Flat(pos + (flatForward * pivot));
        var here = Project(rear);
        Remaining = _along[^1] - (here - pivot);
        var speed = bus.SpeedMs;

        // Steering: pure pursuit from the rear pivot to a point ahead on the planned line. The look
        // ahead shortens at turning speeds so the bus holds the arc rather than cutting it, and
        // leads a little for the time the steering takes to wind on.
        var wheelbase = TurnPlanner.Wheelbase(design);
        var turning = SpeedLimit(here, 6f) < CruiseKmh / 3.6f * 0.8f;
        var lookahead = turning
            ? Math.Clamp(2.5f + (0.6f * MathF.Abs(speed)), 3f, 6f)
            : Math.Clamp(4f + (0.6f * MathF.Abs(speed)), 6f, 14f);
        var target = PointAt(here + lookahead);
        var toTarget = target - rear;
        var distance = MathF.Max(toTarget.Length(), 1f);
        var right = new Vector3(flatForward.Z, 0f, -flatForward.X);
        var sinAlpha = Vector3.Dot(toTarget / distance, right);
        var curvature = 2f * sinAlpha / distance;

        // Lead the curvature of the line just ahead for the steering's wind-on time.
        var lead = PointCurvature(here + (MathF.Abs(speed) * 0.35f), 3f);
        if (MathF.Abs(lead) > MathF.Abs(curvature) && MathF.Sign(lead) == MathF.Sign(curvature))
        {
            curvature = MathUtil.Lerp(curvature, lead, 0.5f);
        }

        var steerDegrees = MathF.Atan(wheelbase * curvature) * MathUtil.Rad2Deg;
        var steer = Math.Clamp(steerDegrees / BusController.LockDegrees(design.Handling, speed), -1f, 1f);

        // Speed: the planned limits ahead, reached by braking gently, stopping at the end.
        var wanted = SpeedLimit(here, 60f);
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
        var brake = Math.Clamp(-error * 0.9f, 0f, 1f);
        if (wanted < 0.2f && MathF.Abs(speed) < 1f)
        {
            throttle = 0f;
            brake = 0f; // standing: the brake alone would set the gearbox to reverse
        }

        return new DriverInput(throttle, brake, steer, wanted < 0.2f && MathF.Abs(speed) < 0.5f);
    }

    /// <summary>
    /// Plans the line through <paramref name="path"/> now, so that starting to drive it later costs
    /// nothing (planning takes tens of milliseconds: done when the level loads, not mid-drive).
    /// A path planned before is kept as it is.
    /// </summary>
    public void Prepare(BusController bus, IReadOnlyList<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count >= 2)
        {
            _ = Planned(bus, path);
        }
    }

    /// <summary>The plan made for <paramref name="path"/> (the same list), or null if none was made yet.</summary>
    public TurnPlanner.Plan? PlanFor(IReadOnlyList<Vector3> path) => _plans.TryGetValue(path, out var p) ? p.Plan : null;

    private void Begin(BusController bus, IReadOnlyList<Vector3> path)
    {
        _path = path;
        _segment = 0;
        var planned = Planned(bus, path);
        Plan = planned.Plan;
        UnsolvedTurns += Plan.Unsolved;
        _line = Plan.Points;
        _limits = Plan.Speeds;
        _along = planned.Along;
    }

    /// <summary>The plan of a path with the distance along it at each point, made once per path.</summary>
    private (TurnPlanner.Plan Plan, float[] Along) Planned(BusController bus, IReadOnlyList<Vector3> path)
    {
        if (_plans.TryGetValue(path, out var known))
        {
            return known;
        }

        var world = bus.Engine.Physics as PhysicsWorld;
        var plan = TurnPlanner.Build(path, bus.Design, CruiseKmh / 3.6f, p => GroundHeight(world, p));
        var along = new float[plan.Points.Count];
        for (var i = 1; i < along.Length; i++)
        {
            along[i] = along[i - 1] + Vector3.Distance(plan.Points[i - 1], plan.Points[i]);
        }

        _plans[path] = (plan, along);
        return (plan, along);
    }

    /// <summary>How high the ground, or what stands on it, is at a point (0 on the road, a kerb's height on a pavement).</summary>
    private static float GroundHeight(PhysicsWorld? world, Vector3 p)
    {
        if (world is null || !world.Raycast(p + new Vector3(0f, 6f, 0f), -Vector3.UnitY, out var hit, 7f, DrivingLayers.WheelMask, hitTriggers: false))
        {
            return 0f;
        }

        return hit.Point.Y;
    }

    /// <summary>The lowest planned speed from <paramref name="here"/> on, as it can be reached by braking from where the bus is.</summary>
    private float SpeedLimit(float here, float span)
    {
        var best = float.MaxValue;
        for (var i = Math.Max(0, _segment); i < _line.Count; i++)
        {
            var ahead = _along[i] - here;
            if (ahead > span)
            {
                break;
            }

            var limit = i + 1 < _line.Count && ahead < 0f ? MathF.Min(_limits[i], _limits[i + 1]) : _limits[i];
            best = MathF.Min(best, MathF.Sqrt((limit * limit) + (2f * 0.8f * MathF.Max(0f, ahead))));
        }

        return best == float.MaxValue ? CruiseKmh / 3.6f : best;
    }

    /// <summary>Signed curvature of the line about a point (positive turning right), from the points a little either side.</summary>
    private float PointCurvature(float along, float half)
    {
        var a = PointAt(along - half);
        var b = PointAt(along);
        var c = PointAt(along + half);
        var u = b - a;
        var v = c - b;
        var cross = (u.Z * v.X) - (u.X * v.Z);
        var lengths = u.Length() * v.Length() * (c - a).Length();
        return lengths < 1e-4f ? 0f : 2f * cross / lengths;
    }

    /// <summary>Distance along the path of the point nearest the bus, searching a few segments on from the last.</summary>
    private float Project(Vector3 pos)
    {
        var p = Flat(pos);
        var best = float.MaxValue;
        var bestAlong = _along[_segment];
        var bestSegment = _segment;
        for (var i = _segment; i < Math.Min(_line.Count - 1, _segment + 12); i++)
        {
            var a = Flat(_line[i]);
            var b = Flat(_line[i + 1]);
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
        var path = _line;
        if (along >= _along[^1])
        {
            // Past the end: carry on along the last segment's direction.
            var dir = Vector3.Normalize(Flat(path[^1]) - Flat(path[^2]));
            return Flat(path[^1]) + (dir * (along - _along[^1]));
        }

        for (var i = along < _along[_segment] ? 0 : _segment; i < path.Count - 1; i++)
        {
            if (along <= _along[i + 1])
            {
                var t = (along - _along[i]) / MathF.Max(_along[i + 1] - _along[i], 1e-6f);
                return Vector3.Lerp(Flat(path[i]), Flat(path[i + 1]), Math.Clamp(t, 0f, 1f));
            }
        }

        return Flat(path[^1]);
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
        var origin = bus.Position + (forward * ((bus.Design.Length / 2f) + 0.4f)) + new Vector3(0f, 1f, 0f);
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
