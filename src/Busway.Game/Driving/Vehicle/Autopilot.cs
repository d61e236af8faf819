using System.Numerics;
using Busway.Game.Traffic;
using Busway.Game.Vehicles;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Vehicle;

/// <summary>
/// Drives the bus along a list of waypoints through the same pedals and steering a player uses.
/// The waypoints are first made into a line for the rear axle with a speed at every point
/// (<see cref="TurnPlanner"/>: clear arcs through the junctions); then pure-pursuit steering from
/// the rear pivot toward a point a little way ahead on that line (nearer in turns, led a little
/// for the time the steering takes to wind on), a speed held to the planned limits and braked
/// down in time for the limits ahead and for the end of the path (where it stops), and a look
/// ahead along the road for vehicles, which it slows and stops for. When the bus makes no headway
/// along the line for <see cref="NoProgressSeconds"/> while it means to move (up against a wall,
/// off the line, hung on a kerb), it backs off a few metres, away from what holds it, and drives a
/// new line from where it then stands back onto the route.
/// </summary>
public sealed class Autopilot
{
    public const float CruiseKmh = 38f;

    /// <summary>Speed through a turn no clear line was found for.</summary>
    public const float CornerKmh = 11f;

    /// <summary>How hard the autopilot brakes for a turn or a stop ahead, m/s² (a careful driver's, with passengers standing).</summary>
    public const float ComfortBrake = 1.5f;

    /// <summary>Seconds without headway along the line, while meaning to move, before backing off.</summary>
    public const float NoProgressSeconds = 10f;

    /// <summary>Headway along the line that counts as progress, metres.</summary>
    public const float ProgressMetres = 1f;

    /// <summary>How far the bus backs off at least before it plans a new line, metres; it backs on (up to <see cref="MaxBackOffMetres"/>) until a line back onto the route fits.</summary>
    public const float BackOffMetres = 3f;

    public const float MaxBackOffMetres = 8f;

    /// <summary>The city's ground height at a point (x, z); null on flat ground at 0. What stands on the road is measured from it.</summary>
    public Func<Vector2, float>? Ground { get; set; }

    private const float BackOffSeconds = 10f;
    private const float BackOffKmh = 5f;

    // Plans by path (the stage's own waypoint list): the bus plans each of the level's stages once.
    private readonly Dictionary<IReadOnlyList<Vector3>, (TurnPlanner.Plan Plan, float[] Along)> _plans = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyList<Vector3>? _path;
    private IReadOnlyList<Vector3> _line = [];
    private IReadOnlyList<float> _limits = [];
    private float[] _along = [];
    private float[] _planAlong = [];
    private int _segment;
    private double _lastDrive = double.NegativeInfinity;

    // Headway: the furthest along the line the bus has got, and the seconds since it last gained on it.
    private float _furthest;
    private float _idle;

    // Backing off: seconds left, the steering held, and where it began.
    private float _backing;
    private float _backSteer;
    private Vector3 _backFrom;
    private float _backStill;
    private float _nextTry;
    private int _backOffsInARow;

    // The share of throttle that holds the speed (rolling and air resistance, a slope).
    private float _hold;

    /// <summary>Seconds the autopilot has been held up by a vehicle in front.</summary>
    public float BlockedSeconds { get; private set; }

    /// <summary>How many times the autopilot backed off when it could make no headway.</summary>
    public int BackOuts { get; private set; }

    /// <summary>How many new lines back onto the route the autopilot has planned (after backing off, or taking over off the line).</summary>
    public int Rejoins { get; private set; }

    /// <summary>True while the autopilot is backing off.</summary>
    public bool BackingOff => _backing > 0f;

    /// <summary>Metres of the path left from the bus to its end.</summary>
    public float Remaining { get; private set; }

    /// <summary>The line the rear axle follows through the current path, once planned.</summary>
    public TurnPlanner.Plan? Plan { get; private set; }

    /// <summary>Turns, over all paths driven so far, for which no clear line was found (driven along the waypoints as they are).</summary>
    public int UnsolvedTurns { get; private set; }

    public DriverInput Drive(BusController bus, IReadOnlyList<Vector3>? path, float dt)
    {
        ArgumentNullException.ThrowIfNull(bus);
        if (path is null || path.Count < 2)
        {
            // Nowhere to go: brake to a stop and hold there (the brake pedal alone would back away at a standstill).
            _idle = 0f;
            _backing = 0f;
            return MathF.Abs(bus.SpeedMs) > 0.5f ? new DriverInput(0f, 1f, 0f, false) : new DriverInput(0f, 0f, 0f, true);
        }

        // Taken over after a break (switched on again, or the bus was away): from wherever the bus now stands.
        var now = bus.Engine.Clock.TimeAsDouble;
        var resumed = now - _lastDrive > 0.5;
        _lastDrive = now;
        if (!ReferenceEquals(path, _path))
        {
            Begin(bus, path);
        }
        else if (resumed)
        {
            TakeOver(bus);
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

        var steer = PursuitSteer(design, rear, flatForward, here, speed);
        var wanted = WantedSpeed(bus, flatForward, here, speed, dt);
        if (_backing > 0f)
        {
            return BackOff(bus, dt);
        }

        if (NoHeadway(bus, here, wanted, dt))
        {
            StartBackOff(bus, steer);
            return BackOff(bus, dt);
        }

        return Pedals(wanted, speed, steer, dt);
    }

    /// <summary>
    /// Steering: pure pursuit from the rear pivot to a point ahead on the planned line. The look
    /// ahead shortens at turning speeds so the bus holds the arc rather than cutting it, and
    /// leads a little for the time the steering takes to wind on.
    /// </summary>
    private float PursuitSteer(BusDesign design, Vector3 rear, Vector3 flatForward, float here, float speed)
    {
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
        return Math.Clamp(steerDegrees / BusController.LockDegrees(design.Handling, speed), -1f, 1f);
    }

    /// <summary>
    /// Speed: the planned limits ahead (looked up a moment ahead, for the time the brakes take to
    /// bite), reached by braking gently, stopping at the end; and slower for vehicles ahead.
    /// Counts the seconds held up by them.
    /// </summary>
    private float WantedSpeed(BusController bus, Vector3 flatForward, float here, float speed, float dt)
    {
        var wanted = SpeedLimit(here + (MathF.Max(0f, speed) * 0.4f), 60f);
        wanted = MathF.Min(wanted, MathF.Sqrt(2f * ComfortBrake * MathF.Max(0f, Remaining - 0.5f)));

        // Vehicles ahead: slow for them, stop short of them; and for a car where the bus's body is
        // about to go along its line (swinging wide into the other lane, across a junction).
        var ahead = AheadDistance(bus, flatForward, speed);
        var meet = CarOnTheLine(bus, here, speed);
        if (ahead is { } gap)
        {
            wanted = MathF.Min(wanted, MathF.Max(0f, gap - 5f) * 0.45f);
        }

        if (meet is { } room)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * 2f * MathF.Max(0f, room - 1.5f)));
        }

        BlockedSeconds = (ahead is not null || meet is not null) && wanted < 0.5f ? BlockedSeconds + dt : 0f;
        return wanted;
    }

    /// <summary>
    /// Headway: meaning to move (not stopping at the end, not waiting on a vehicle that may yet
    /// move off) and gaining nothing along the line for long means something holds the bus.
    /// </summary>
    private bool NoHeadway(BusController bus, float here, float wanted, float dt)
    {
        if (here > _furthest + ProgressMetres)
        {
            _furthest = here;
            _idle = 0f;
            _backOffsInARow = 0;
        }
        else if (bus.IsKinematic || !bus.SceneObject.ActiveInHierarchy || wanted < 0.5f && BlockedSeconds < NoProgressSeconds)
        {
            _idle = 0f;
        }
        else
        {
            _idle += dt;
        }

        return _idle > NoProgressSeconds;
    }

    /// <summary>Pedals: the throttle that holds the speed, learnt as the bus goes, plus a share of the gap.</summary>
    private DriverInput Pedals(float wanted, float speed, float steer, float dt)
    {
        var error = wanted - speed;
        _hold = wanted > 0.3f && speed > -0.3f
            ? Math.Clamp(_hold + (MathF.Max(error, -0.5f) * 0.35f * dt), 0f, 0.6f)
            : MathF.Max(0f, _hold - dt);
        var throttle = Math.Clamp(_hold + (error * 0.6f), 0f, 1f);
        var brake = Math.Clamp((-error - 0.15f) * 2f, 0f, 1f);
        if (brake > 0f)
        {
            throttle = 0f;
        }

        // Stopping (for a car, or at the end): the pedal down to a walking pace, then the handbrake
        // holds it (the pedal at a standstill would put the gearbox in reverse).
        var hold = wanted < 0.2f && MathF.Abs(speed) < 0.8f;
        if (hold)
        {
            throttle = 0f;
            brake = 0f;
        }

        return new DriverInput(throttle, brake, steer, hold);
    }

    /// <summary>
    /// Begins backing off: straight back if the bus was going straight, else with the wheels the
    /// other way (so the nose swings toward the line as it backs and the body moves away from what
    /// it ran into on the side it turns toward). A back-off that follows another without headway
    /// between turns the other way.
    /// </summary>
    private void StartBackOff(BusController bus, float steer)
    {
        _idle = 0f;
        _backing = BackOffSeconds;
        _backFrom = Flat(bus.Position);
        _backStill = 0f;
        _nextTry = BackOffMetres;
        _backSteer = MathF.Abs(steer) > 0.15f ? -MathF.Sign(steer) : 0f;
        if (_backOffsInARow % 2 == 1)
        {
            _backSteer = _backSteer == 0f ? (_backOffsInARow % 4 == 1 ? 1f : -1f) : -_backSteer;
        }

        _backOffsInARow++;
        BackOuts++;
        _hold = 0f;
        bus.Engine.Log.Info($"autopilot: no headway for {NoProgressSeconds:0} s, backing off");
    }

    /// <summary>
    /// One step of backing off: the brake pedal (which reverses once stopped) at a walking pace,
    /// harder if the bus does not move. Once far enough back, at each further metre, a line back
    /// onto the route is tried; backing ends when one fits, at the most distance, when the bus is
    /// held, or out of time (then the route's own line is taken up again from where the bus is).
    /// </summary>
    private DriverInput BackOff(BusController bus, float dt)
    {
        _backing -= dt;
        var speed = bus.SpeedMs;
        var started = _backing < BackOffSeconds - 1.5f;
        _backStill = MathF.Abs(speed) < 0.1f && started ? _backStill + dt : 0f;
        var backed = Vector3.Distance(Flat(bus.Position), _backFrom);
        var tryNow = backed >= _nextTry;
        if (tryNow)
        {
            _nextTry = backed + 1f;
        }

        var done = backed >= MaxBackOffMetres || _backStill > 2f || _backing <= 0f;
        if ((tryNow || done) && (Rejoin(bus) || done))
        {
            _backing = 0f;
            return new DriverInput(0f, 0f, _backSteer, false);
        }

        // The brake pedal stops the bus, then (the gearbox in reverse) drives it back; harder when it does not budge.
        var pedal = -speed >= BackOffKmh / 3.6f ? 0f : started && -speed < 0.3f ? 1f : 0.6f;
        return new DriverInput(0f, pedal, _backSteer, false);
    }

    /// <summary>
    /// Taken over where the bus stands (switched on after the player drove, or back after a break):
    /// find the bus on the line again, and if it is off it, plan a way back on.
    /// </summary>
    private void TakeOver(BusController bus)
    {
        _line = Plan!.Points;
        _limits = Plan.Speeds;
        _along = _planAlong;
        _segment = 0;
        _backing = 0f;
        _idle = 0f;
        _hold = 0f;
        var (rear, heading) = RearPose(bus);
        var (at, offset) = Nearest(rear);
        _furthest = at;
        var direction = PointAt(at + 1f) - PointAt(at);
        var aligned = direction.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(direction), heading) > 0.9f;
        if (offset > 1.5f || !aligned)
        {
            _ = Rejoin(bus);
        }
    }

    /// <summary>
    /// Plans a line from where the bus stands back onto the stage's planned line and drives it;
    /// false (and the planned line as it is, taken up from the point nearest the bus) if none fits.
    /// </summary>
    private bool Rejoin(BusController bus)
    {
        var (rear, heading) = RearPose(bus);
        var world = bus.Engine.Physics as PhysicsWorld;
        _line = Plan!.Points;
        _limits = Plan.Speeds;
        _along = _planAlong;
        var (at, _) = Nearest(rear);
        var joined = TurnPlanner.Rejoin(rear, heading, Plan, _planAlong, at, bus.Design, p => GroundHeight(world, Ground, p));
        if (joined is { } j)
        {
            _line = j.Points;
            _limits = j.Speeds;
            _along = Along(j.Points);
            _segment = 0;
            Rejoins++;
            bus.Engine.Log.Info($"autopilot: a new line back onto the route from ({rear.X:0.0}, {rear.Z:0.0})");
        }

        _furthest = Project(rear);
        _idle = 0f;
        _hold = 0f;
        return joined is not null;
    }

    private static (Vector3 Rear, Vector3 Heading) RearPose(BusController bus)
    {
        var forward = bus.SceneObject.Transform.Forward;
        var heading = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        return (Flat(bus.Position + (heading * TurnPlanner.RearPivot(bus.Design))), heading);
    }

    /// <summary>The point of the whole current line nearest <paramref name="p"/>: its distance along the line, and how far off it the point is (the search of later steps starts there).</summary>
    private (float Along, float Offset) Nearest(Vector3 p)
    {
        var best = float.MaxValue;
        var bestAlong = 0f;
        var bestSegment = 0;
        for (var i = 0; i < _line.Count - 1; i++)
        {
            var a = Flat(_line[i]);
            var ab = Flat(_line[i + 1]) - a;
            // Before the first point or past the last, the line runs on straight (a bus starts with its rear axle behind the first point).
            var t = Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f);
            t = Math.Clamp(t, i == 0 ? float.NegativeInfinity : 0f, i == _line.Count - 2 ? float.PositiveInfinity : 1f);
            var d = Vector3.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestAlong = _along[i] + (Math.Clamp(t, 0f, 1f) * (_along[i + 1] - _along[i]));
                bestSegment = i;
            }
        }

        _segment = bestSegment;
        return (bestAlong, MathF.Sqrt(best));
    }

    private static float[] Along(IReadOnlyList<Vector3> points)
    {
        var along = new float[points.Count];
        for (var i = 1; i < along.Length; i++)
        {
            along[i] = along[i - 1] + Vector3.Distance(Flat(points[i - 1]), Flat(points[i]));
        }

        return along;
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
        _planAlong = planned.Along;
        TakeOver(bus);
    }

    /// <summary>The plan of a path with the distance along it at each point, made once per path.</summary>
    private (TurnPlanner.Plan Plan, float[] Along) Planned(BusController bus, IReadOnlyList<Vector3> path)
    {
        if (_plans.TryGetValue(path, out var known))
        {
            return known;
        }

        var world = bus.Engine.Physics as PhysicsWorld;
        // Planned on the ground plane: the line's turns and speeds do not depend on the hills.
        var plan = TurnPlanner.Build([.. path.Select(Flat)], bus.Design, CruiseKmh / 3.6f, p => GroundHeight(world, Ground, p));
        var along = Along(plan.Points);

        _plans[path] = (plan, along);
        return (plan, along);
    }

    /// <summary>How high what stands on the ground is at a point, over the ground there (0 on the road, a kerb's height on a pavement).</summary>
    private static float GroundHeight(PhysicsWorld? world, Func<Vector2, float>? ground, Vector3 p)
    {
        var baseY = ground?.Invoke(new Vector2(p.X, p.Z)) ?? 0f;
        if (world is null || !world.Raycast(new Vector3(p.X, baseY + 6f, p.Z), -Vector3.UnitY, out var hit, 7f, DrivingLayers.WheelMask, hitTriggers: false))
        {
            return 0f;
        }

        return hit.Point.Y - baseY;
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
            best = MathF.Min(best, MathF.Sqrt((limit * limit) + (2f * ComfortBrake * MathF.Max(0f, ahead))));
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
            // Before the first point or past the last, the line runs on straight (a bus starts with its rear axle behind the first point).
            var t = Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f);
            t = Math.Clamp(t, i == 0 ? float.NegativeInfinity : 0f, i == _line.Count - 2 ? float.PositiveInfinity : 1f);
            var d = Vector3.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestAlong = _along[i] + (Math.Clamp(t, 0f, 1f) * (_along[i + 1] - _along[i]));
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

    /// <summary>
    /// Metres the bus can go along its line before its body (with a little room round it) would
    /// meet a traffic car where that car will be by the time the bus gets there; null if none does
    /// within the next few seconds' drive. This sees what the ray ahead cannot: a car in the other
    /// lane where the bus swings wide for a tight turn, a car across the junction it turns into.
    /// </summary>
    private float? CarOnTheLine(BusController bus, float here, float speed)
    {
        if (bus.Engine.Services.Find<TrafficService>()?.System is not { } traffic || traffic.Cars.Count == 0)
        {
            return null;
        }

        var design = bus.Design;
        var pivot = TurnPlanner.RearPivot(design);
        var pace = MathF.Max(MathF.Abs(speed), 2f);
        var reach = Math.Clamp(pace * 4f, 10f, 30f);
        var cars = traffic.Cars;
        for (var s = 1f; s <= reach; s += 1.5f)
        {
            var a = PointAt(here + s - 0.5f);
            var b = PointAt(here + s + 0.5f);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-6f)
            {
                continue;
            }

            dir = Vector3.Normalize(dir);
            var body = Footprint.Of(PointAt(here + s) - (dir * pivot), dir, design.Length, design.Width).Grown(0.5f, 0.35f);
            var seconds = MathF.Min(s / pace, 4f);
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var forward = car.Transform.Forward;
                var at = car.Transform.Position + (new Vector3(forward.X, 0f, forward.Z) * (car.Speed * seconds));
                var reachBoth = body.HalfLength + car.Length;
                if (Vector2.DistanceSquared(body.Centre, new Vector2(at.X, at.Z)) > reachBoth * reachBoth)
                {
                    continue;
                }

                if (body.Overlaps(Footprint.Of(at, forward, car.Length, car.Width)))
                {
                    return s;
                }
            }
        }

        return null;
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
