using System.Numerics;
using Busway.Game.Vehicles;

namespace Busway.Game.Driving.Vehicle;

/// <summary>
/// Turns a route's waypoints into the line the bus's rear axle drives, with a speed limit at every
/// point. Straight runs stay on the lane; each turn at a junction (the short legs between two lane
/// runs that meet at an angle) becomes a straight approach, one arc and a straight exit. The arc's
/// radius is what the bus can steer at the turn's speed, and the approach and exit lines move out
/// from the lane only as far as it takes for the bus's whole body, swept along that line, to stay
/// off every kerb. Body heading equals the rear axle's direction of travel, so the sweep of the
/// body follows from the line alone.
/// </summary>
public static class TurnPlanner
{
    /// <summary>Legs shorter than this are the pieces of a turn through a junction.</summary>
    public const float ShortLeg = 10f;

    /// <summary>More short legs in a row than a junction's turn has (in, corner, out): the lane of a bending road.</summary>
    public const int BendSteps = 4;

    /// <summary>Clearance kept between the body's sides and a kerb.</summary>
    public const float Margin = 0.2f;

    /// <summary>
    /// Speeds a turn is tried at, km/h. The slowest is just under the speed up to which the bus
    /// has its full lock (<see cref="BusController.FullLockKmh"/>): a turn that needs full lock is
    /// driven there, and no slower.
    /// </summary>
    private static readonly float[] TurnKmh = [20f, 17f, 14f, 12f, 10f, 8f, 7f, CrawlKmh];

    /// <summary>The slowest turn, km/h: full lock, with the speed held half a km/h under where the lock begins to narrow.</summary>
    public const float CrawlKmh = BusController.FullLockKmh - 0.5f;

    /// <summary>How far the approach or exit line may move out from the lane (or, below 0, in toward the centre line), metres.</summary>
    private static readonly float[] Offsets = [.. Enumerable.Range(-8, 31).Select(i => i * 0.2f)];

    /// <summary>Every pair of moves out from the lanes a turn is tried with, least moved first (by the sum of their squares).</summary>
    private static readonly (float Squares, float OIn, float OOut)[] Moves = MakeMoves();

    /// <summary>What a metre of moving out from the lane costs a turn, in seconds per square metre (a careful driver keeps to the lane unless that is much slower).</summary>
    public const float SecondsPerSquareMetre = 0.3f;

    /// <summary>Sideways acceleration the bus holds to on a bend, m/s².</summary>
    public const float LateralComfort = 1.5f;

    /// <summary>How quickly the autopilot is reckoned to gather speed again after a turn, m/s² (for weighing a slow turn against a wide one).</summary>
    private const float Pickup = 1.2f;

    private static (float Squares, float OIn, float OOut)[] MakeMoves()
    {
        var list = new List<(float Squares, float OIn, float OOut)>();
        foreach (var oIn in Offsets)
        {
            foreach (var oOut in Offsets)
            {
                list.Add(((oIn * oIn) + (oOut * oOut), oIn, oOut));
            }
        }

        list.Sort((p, q) => p.Squares.CompareTo(q.Squares));
        return [.. list];
    }

    /// <summary>The planned line: points for the rear axle and the top speed at each, m/s.</summary>
    public sealed record Plan(IReadOnlyList<Vector3> Points, IReadOnlyList<float> Speeds, int Turns, int Unsolved);

    /// <summary>Metres from the body's centre back to the point it pivots about (between the rear axles).</summary>
    public static float RearPivot(BusDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var sum = 0f;
        for (var i = 1; i < design.Axles.Count; i++)
        {
            sum += design.Axles[i];
        }

        return design.Axles.Count > 1 ? sum / (design.Axles.Count - 1) : 0f;
    }

    public static float Wheelbase(BusDesign design) => design.Axles[0] - RearPivot(design);

    /// <param name="waypoints">The route stage's waypoints on the road.</param>
    /// <param name="design">The bus.</param>
    /// <param name="cruise">Speed on straight runs, m/s.</param>
    /// <param name="groundHeight">How high the ground (or whatever stands on it) is at a point.</param>
    public static Plan Build(IReadOnlyList<Vector3> waypoints, BusDesign design, float cruise, Func<Vector3, float> groundHeight)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(groundHeight);
        var pts = waypoints.Select(Flat).ToList();
        var points = new List<Vector3>();
        var speeds = new List<float>();
        var turns = 0;
        var unsolved = 0;
        var height = CachedHeight(groundHeight);
        Add(points, speeds, pts[0], cruise);
        var i = 0;
        while (i < pts.Count - 1)
        {
            // A lane run: leg i. Find the next lane run after any short legs.
            var j = i + 1;
            while (j < pts.Count - 1 && Vector3.Distance(pts[j], pts[j + 1]) < ShortLeg)
            {
                j++;
            }

            var legIn = pts[i + 1] - pts[i];
            if (j - i > BendSteps)
            {
                // A bend of the road itself, its lane given in short steps: followed within the lock,
                // at half the sideways comfort a planned turn has (the line is the lane's, not one
                // planned for this bus's swing, so a margin), the rear axle a little inside the lane
                // so the body, whose front swings out of the rear's circle, stays centred on it.
                var wheelbase = Wheelbase(design);
                for (var k = i + 1; k <= j; k++)
                {
                    var curvature = Curvature(pts, k);
                    var along = Vector3.Normalize(pts[Math.Min(k + 1, pts.Count - 1)] - pts[k - 1]);
                    var right = new Vector3(along.Z, 0f, -along.X);
                    Add(points, speeds, pts[k] + (right * (wheelbase * wheelbase * curvature / 4f)), MathF.Min(BendSpeed(design, curvature, cruise), MathF.Max(TurnKmh[^1] / 3.6f, MathF.Sqrt(LateralComfort / (2f * MathF.Max(MathF.Abs(curvature), 1e-4f))))));
                }

                i = j;
                continue;
            }

            if (j >= pts.Count - 1 || j == i + 1 || legIn.Length() < ShortLeg)
            {
                // No turn here: the legs as they are.
                AddWaypoints(points, speeds, pts, i + 1, Math.Min(j, pts.Count - 1), cruise);
                i = j;
                continue;
            }

            var din = Vector3.Normalize(legIn);
            var dout = Vector3.Normalize(pts[j + 1] - pts[j]);
            var cross = (din.Z * dout.X) - (din.X * dout.Z); // > 0: a right turn
            if (MathF.Abs(cross) < 0.5f || Vector3.Dot(din, dout) < -0.5f)
            {
                AddWaypoints(points, speeds, pts, i + 1, j, cruise);
                i = j;
                continue;
            }

            turns++;
            if (!AddTurn(points, speeds, pts, i, j, din, dout, MathF.Sign(cross), design, cruise, height))
            {
                unsolved++;
            }

            i = j;
        }

        return new Plan(points, speeds, turns, unsolved);
    }

    /// <summary>
    /// The line through the turn from leg i to leg j: the arc at the turn's speed, the S-bends
    /// either side as fast as their own curve allows; or, when no clear line is found (false),
    /// the waypoints as they are at <see cref="Autopilot.CornerKmh"/>.
    /// </summary>
    private static bool AddTurn(List<Vector3> points, List<float> speeds, List<Vector3> pts, int i, int j, Vector3 din, Vector3 dout, float side, BusDesign design, float cruise, Func<Vector3, float> height)
    {
        var turn = Solve(pts[i], pts[i + 1], din, pts[j], pts[j + 1], dout, side, design, cruise, height);
        if (turn is null)
        {
            AddWaypoints(points, speeds, pts, i + 1, j, Autopilot.CornerKmh / 3.6f);
            return false;
        }

        var (line, from, to, v) = turn.Value;
        for (var k = 0; k < line.Count; k++)
        {
            var bend = k >= from && k <= to ? v : BendSpeed(design, Curvature(line, k), cruise);
            Add(points, speeds, line[k], bend);
        }

        return true;
    }

    /// <summary>Waypoints first to last (inclusive) onto the line, each at the speed.</summary>
    private static void AddWaypoints(List<Vector3> points, List<float> speeds, List<Vector3> pts, int first, int last, float speed)
    {
        for (var k = first; k <= last; k++)
        {
            Add(points, speeds, pts[k], speed);
        }
    }

    /// <summary>A point onto the line; one within 10 cm of the last only lowers that one's speed.</summary>
    private static void Add(List<Vector3> points, List<float> speeds, Vector3 p, float v)
    {
        if (points.Count > 0 && Vector3.DistanceSquared(points[^1], p) < 0.01f)
        {
            speeds[^1] = MathF.Min(speeds[^1], v);
            return;
        }

        points.Add(p);
        speeds.Add(v);
    }

    /// <summary>The ground's height, asked once per quarter-metre cell (at the cell's centre) and kept for the plan.</summary>
    private static Func<Vector3, float> CachedHeight(Func<Vector3, float> groundHeight)
    {
        var cache = new Dictionary<(int, int), float>();
        return p =>
        {
            var key = ((int)MathF.Floor(p.X * 4f), (int)MathF.Floor(p.Z * 4f));
            if (!cache.TryGetValue(key, out var h))
            {
                h = groundHeight(new Vector3((key.Item1 + 0.5f) / 4f, 0f, (key.Item2 + 0.5f) / 4f));
                cache[key] = h;
            }

            return h;
        };
    }

    /// <summary>
    /// The best clear line through one turn, from the lane run in (a → e, direction din) to the
    /// lane run out (x → b, direction dout): of the lines whose swept body stays on the road, the
    /// one that takes least time, reckoned as the time on the arc, the time lost slowing down to it
    /// from <paramref name="cruise"/> and picking up again, and <see cref="SecondsPerSquareMetre"/>
    /// for moving out from the lanes. Null if none is clear.
    /// </summary>
    private static (List<Vector3> Line, int ArcFrom, int ArcTo, float Speed)? Solve(Vector3 a, Vector3 e, Vector3 din, Vector3 x, Vector3 b, Vector3 dout, float side, BusDesign design, float cruise, Func<Vector3, float> road)
    {
        var buffer = new List<Vector3>(128);
        var sweep = MathF.Acos(Math.Clamp(Vector3.Dot(din, dout), -1f, 1f));
        (List<Vector3> Line, int ArcFrom, int ArcTo, float Speed)? best = null;
        var bestCost = float.MaxValue;

        // Slowest first: the slow turns fit with little moving out, and their cost bounds the search at the faster speeds.
        // Each speed is tried on the tightest arc it can steer; the crawl also on a couple of wider
        // ones (a long bus's front wheels swing out: a wider arc can clear a kerb the tightest does
        // not, and faster speeds have the wider arcs of their own).
        for (var s = TurnKmh.Length - 1; s >= 0; s--)
        {
            var v = TurnKmh[s] / 3.6f;
            foreach (var wider in s == TurnKmh.Length - 1 ? Wider : NotWider)
            {
                var radius = TurnRadius(design, TurnKmh[s], wider);
                var drive = (radius * sweep / v) + (MathF.Max(0f, cruise - v) * MathF.Max(0f, cruise - v) / (2f * cruise) * ((1f / Autopilot.ComfortBrake) + (1f / Pickup)));
                if (Fastest(a, e, din, x, b, dout, side, design, radius, drive, bestCost, road, buffer) is { } found)
                {
                    best = ([.. found.Line], found.ArcFrom, found.ArcTo, v);
                    bestCost = found.Cost;
                }
            }
        }

        return best;
    }

    /// <summary>Arcs a turn speed is tried on: the lock of that many km/h faster (the tightest it can steer, then wider).</summary>
    private static readonly float[] Wider = [0f, 1.25f, 2.5f];

    private static readonly float[] NotWider = [0f];

    /// <summary>The least moved-out clear line on one arc, if it costs less than <paramref name="bound"/> (time on it plus the moves).</summary>
    private static (List<Vector3> Line, int ArcFrom, int ArcTo, float Cost)? Fastest(Vector3 a, Vector3 e, Vector3 din, Vector3 x, Vector3 b, Vector3 dout, float side, BusDesign design, float radius, float drive, float bound, Func<Vector3, float> road, List<Vector3> buffer)
    {
        foreach (var (squares, oIn, oOut) in Moves)
        {
            var cost = drive + (SecondsPerSquareMetre * squares);
            if (cost >= bound)
            {
                return null; // every later move costs more
            }

            if (Candidate(a, e, din, x, b, dout, side, design, oIn, oOut, radius, buffer) is { } c
                && Clear(c.Line, c.ArcFrom, c.ArcTo, design, road, 2f) // a coarse look throws out most lines cheaply
                && Clear(c.Line, c.ArcFrom, c.ArcTo, design, road, 0.5f))
            {
                return (c.Line, c.ArcFrom, c.ArcTo, cost);
            }
        }

        return null;
    }

    /// <summary>
    /// The radius the rear axle turns on at a planned speed: the lock the bus has a little above
    /// it (the speed is held to within that), with some held back for correcting; at a crawl, the
    /// full lock.
    /// </summary>
    /// <param name="design">The bus.</param>
    /// <param name="kmh">The speed planned.</param>
    /// <param name="wider">How many km/h faster the lock taken is (a wider arc than the bus can steer at that speed).</param>
    internal static float TurnRadius(BusDesign design, float kmh, float wider = 0f) =>
        Wheelbase(design) / MathF.Tan(TurnPlannerLock(design, ((kmh <= CrawlKmh ? kmh : kmh + 2f) + wider) / 3.6f));

    /// <summary>The fastest a bend of this curvature is taken: within the steering lock (as for a turn) and <see cref="LateralComfort"/>, at most <paramref name="cruise"/>.</summary>
    internal static float BendSpeed(BusDesign design, float curvature, float cruise)
    {
        var k = MathF.Abs(curvature);
        var v = cruise;
        if (k > 1e-4f)
        {
            v = MathF.Min(v, MathF.Sqrt(LateralComfort / k));
        }

        // The lock narrows with speed: step down until the bend is within it.
        while (v > TurnKmh[^1] / 3.6f && k > 1e-4f && 1f / k < TurnRadius(design, v * 3.6f))
        {
            v -= 0.25f;
        }

        return MathF.Max(v, TurnKmh[^1] / 3.6f);
    }

    /// <summary>Curvature of a line at a point, from its neighbours (the circle through the three).</summary>
    private static float Curvature(List<Vector3> line, int k)
    {
        if (k <= 0 || k >= line.Count - 1)
        {
            return 0f;
        }

        var u = line[k] - line[k - 1];
        var w = line[k + 1] - line[k];
        var cross = (u.Z * w.X) - (u.X * w.Z);
        var lengths = u.Length() * w.Length() * (line[k + 1] - line[k - 1]).Length();
        return lengths < 1e-6f ? 0f : 2f * cross / lengths;
    }

    /// <summary>Speed on a line back onto the route, km/h (slower where it bends).</summary>
    public const float RejoinKmh = 15f;

    /// <summary>How far ahead along the planned line a rejoin may meet it, metres, nearest first.</summary>
    private static readonly float[] JoinAhead = [6f, 8f, 10f, 13f, 16f, 20f, 25f, 30f, 40f];

    /// <summary>
    /// A line from where the bus stands back onto a planned line: a smooth curve from the rear
    /// pivot at <paramref name="from"/> along <paramref name="heading"/> to a point of
    /// <paramref name="plan"/> a little ahead of <paramref name="at"/> (metres along it), meeting it
    /// in its direction, that the bus can steer (at a crawl where it bends most) and whose swept body
    /// stays on the road (the first metres, where the bus already stands, are not checked), then
    /// the plan from there on. The nearest such meeting point is taken; null if none fits.
    /// </summary>
    public static (List<Vector3> Points, List<float> Speeds)? Rejoin(Vector3 from, Vector3 heading, Plan plan, IReadOnlyList<float> along, float at, BusDesign design, Func<Vector3, float> groundHeight)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(along);
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(groundHeight);
        var p0 = Flat(from);
        var h0 = Flat(heading);
        if (plan.Points.Count < 2 || h0.LengthSquared() < 1e-6f)
        {
            return null;
        }

        h0 = Vector3.Normalize(h0);
        var tightest = 1f / TurnRadius(design, CrawlKmh);
        var line = new List<Vector3>(64);
        foreach (var ahead in JoinAhead)
        {
            var s = at + ahead;
            if (s > along[^1])
            {
                break;
            }

            var (q, dq, index) = PointOn(plan.Points, along, s);
            var chord = q - p0;
            var length = chord.Length();
            if (length < 2f || Vector3.Dot(chord, h0) < 0.3f * length || Vector3.Dot(dq, h0) < -0.2f)
            {
                continue; // behind the bus, or a meeting it would have to turn about for
            }

            // A cubic from the bus's pose to the plan's; longer tangents turn later and more sharply.
            var steps = Math.Max(4, (int)MathF.Ceiling(length / 0.75f));
            var fits = false;
            foreach (var reach in TangentReach)
            {
                Cubic(p0, h0 * (length * reach), q, dq * (length * reach), steps, line);
                var steerable = true;
                for (var k = 1; k < line.Count - 1 && steerable; k++)
                {
                    steerable = MathF.Abs(Curvature(line, k)) <= tightest;
                }

                // The first metre is where the bus stands now (it may be up against something there),
                // and for the first few its wheels may still be getting down off a kerb it backed onto.
                var piece = length / steps;
                var skip = Math.Min(line.Count - 2, (int)MathF.Ceiling(1f / piece));
                var checkedPart = line.GetRange(skip, line.Count - skip);
                if (steerable && Clear(checkedPart, 0, checkedPart.Count - 1, design, groundHeight, 0.5f, wheelsFrom: (int)MathF.Ceiling(5f / piece)))
                {
                    fits = true;
                    break;
                }
            }

            if (!fits)
            {
                continue;
            }

            var points = new List<Vector3>(line);
            var speeds = new List<float>(line.Count + plan.Points.Count);
            for (var k = 0; k < line.Count; k++)
            {
                speeds.Add(MathF.Min(RejoinKmh / 3.6f, BendSpeed(design, Curvature(line, k), RejoinKmh / 3.6f)));
            }

            for (var k = index + 1; k < plan.Points.Count; k++)
            {
                points.Add(plan.Points[k]);
                speeds.Add(plan.Speeds[k]);
            }

            return (points, speeds);
        }

        return null;
    }

    /// <summary>Lengths of the rejoin cubic's end tangents, as shares of the chord.</summary>
    private static readonly float[] TangentReach = [0.6f, 0.4f, 0.9f];

    /// <summary>A cubic Hermite curve from p0 (tangent t0) to p1 (tangent t1), in <paramref name="steps"/> pieces, into <paramref name="line"/>.</summary>
    private static void Cubic(Vector3 p0, Vector3 t0, Vector3 p1, Vector3 t1, int steps, List<Vector3> line)
    {
        line.Clear();
        for (var k = 0; k <= steps; k++)
        {
            var t = k / (float)steps;
            var t2 = t * t;
            var t3 = t2 * t;
            line.Add((p0 * ((2f * t3) - (3f * t2) + 1f)) + (t0 * (t3 - (2f * t2) + t)) + (p1 * ((-2f * t3) + (3f * t2))) + (t1 * (t3 - t2)));
        }
    }

    /// <summary>The point of a line at a distance along it, the line's direction there, and the index of the point before it.</summary>
    private static (Vector3 Point, Vector3 Direction, int Index) PointOn(IReadOnlyList<Vector3> points, IReadOnlyList<float> along, float s)
    {
        for (var i = 0; i < points.Count - 1; i++)
        {
            if (s <= along[i + 1] || i == points.Count - 2)
            {
                var span = MathF.Max(along[i + 1] - along[i], 1e-6f);
                var t = Math.Clamp((s - along[i]) / span, 0f, 1f);
                var dir = Flat(points[i + 1]) - Flat(points[i]);
                return (Vector3.Lerp(Flat(points[i]), Flat(points[i + 1]), t), dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ, i);
            }
        }

        return (Flat(points[^1]), Vector3.UnitZ, points.Count - 1);
    }

    /// <summary>The line through a turn moved out by the given offsets, on an arc of the given radius; null where it does not fit the lane runs.</summary>
    internal static (List<Vector3> Line, int ArcFrom, int ArcTo)? Candidate(Vector3 a, Vector3 e, Vector3 din, Vector3 x, Vector3 b, Vector3 dout, float side, BusDesign design, float oIn, float oOut, float radius, List<Vector3>? into = null)
    {
        var n1 = Right(din) * side; // toward the turn's centre
        var n2 = Right(dout) * side;

        // The centre: radius in from both moved-out lines.
        var p1 = e - (n1 * oIn) + (n1 * radius);
        var p2 = x - (n2 * oOut) + (n2 * radius);
        if (!Intersect(p1, din, p2, dout, out var centre))
        {
            return null;
        }

        var t1 = centre - (n1 * radius);
        var t2 = centre - (n2 * radius);

        // The arc must start after the lane run in begins and end before the run out ends.
        var inRun = Vector3.Dot(t1 - a, din);
        var outRun = Vector3.Dot(b - t2, dout);
        // Moving out to the turn's line and back in to the lane take long, gentle S-bends (the front swings out past the rear axle).
        // (as long as the lane run allows, down to half that).
        var shiftIn = MathF.Min(oIn != 0f ? 8f + (8f * MathF.Abs(oIn)) : 2f, inRun - 0.5f);
        var shiftOut = MathF.Min(oOut != 0f ? 8f + (8f * MathF.Abs(oOut)) : 2f, outRun - 0.5f);
        if (shiftIn < (oIn != 0f ? 8f + (4f * MathF.Abs(oIn)) : 2f) || shiftOut < (oOut != 0f ? 8f + (4f * MathF.Abs(oOut)) : 2f))
        {
            return null;
        }

        var line = into ?? [];
        line.Clear();
        var bends = Math.Max(2, (int)MathF.Ceiling(shiftIn));
        for (var k = 0; k < bends; k++)
        {
            var t = k / (float)bends;
            line.Add(t1 + (n1 * oIn) - (din * (shiftIn * (1f - t))) - (n1 * (oIn * (1f - MathF.Cos(MathF.PI * t)) / 2f)));
        }

        var arcFrom = line.Count;
        line.Add(t1);
        var from = t1 - centre;
        var to = t2 - centre;
        var sweep = MathF.Atan2((from.X * to.Z) - (from.Z * to.X), Vector3.Dot(from, to));
        var steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweep) * radius / 1f));
        for (var k = 1; k < steps; k++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sweep * k / steps);
            line.Add(centre + Vector3.Transform(from, rot));
        }

        line.Add(t2);
        var arcTo = line.Count - 1;
        bends = Math.Max(2, (int)MathF.Ceiling(shiftOut));
        for (var k = 1; k <= bends; k++)
        {
            var t = k / (float)bends;
            line.Add(t2 + (dout * (shiftOut * t)) + (n2 * (oOut * (1f - MathF.Cos(MathF.PI * t)) / 2f)));
        }

        return (line, arcFrom, arcTo);
    }

    private static float TurnPlannerLock(BusDesign design, float speedMs) => BusController.LockDegrees(design.Handling, speedMs) * 0.95f * (MathF.PI / 180f);

    /// <summary>
    /// True if the bus, swept with its rear pivot along the line, keeps every wheel on the road and
    /// its body (which stands clear of a kerb) off anything taller than a kerb: lamps, signs, walls.
    /// </summary>
    /// <param name="line">The rear pivot's line.</param>
    /// <param name="arcFrom">Where the turn's arc begins on the line (it is looked at first).</param>
    /// <param name="arcTo">Where it ends.</param>
    /// <param name="design">The bus.</param>
    /// <param name="height">How high the ground, or what stands on it, is at a point.</param>
    /// <param name="spacing">Metres between the poses looked at (over a metre: a coarse look, one pose every few points).</param>
    /// <param name="wheelsFrom">The first segment at which the wheels must be off the kerbs (before it, the bus may still be getting down off one).</param>
    internal static bool Clear(List<Vector3> line, int arcFrom, int arcTo, BusDesign design, Func<Vector3, float> height, float spacing, int wheelsFrom = 0)
    {
        var pivot = RearPivot(design);
        var axles = design.Axles; // indexed: a foreach over the interface would allocate an enumerator per pose
        var back = (-design.Length / 2f) - pivot;
        var front = (design.Length / 2f) - pivot;
        var half = (design.Width / 2f) + Margin;
        var segments = line.Count - 1;
        arcFrom = Math.Clamp(arcFrom, 0, segments);
        arcTo = Math.Clamp(arcTo, arcFrom, segments);
        // A coarse look (spacing over a metre) takes one pose every few points of the line.
        var stride = spacing > 1f ? (int)spacing : 1;
        for (var n = 0; n < segments; n += stride)
        {
            // The arc first (where most lines fail, at the kerb corners), then the bends either side.
            var arcSegments = arcTo - arcFrom;
            var k = n < arcSegments ? arcFrom + n : n - arcSegments < arcFrom ? n - arcSegments : n;
            var seg = line[k + 1] - line[k];
            var len = seg.Length();
            if (len < 1e-3f)
            {
                continue;
            }

            var dir = seg / len;
            var right = Right(dir);
            var samples = stride > 1 ? 0 : Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (var s = 0; s <= samples; s++)
            {
                var at = samples == 0 ? line[k] : line[k] + (dir * (len * s / samples));
                for (var a = k < wheelsFrom ? axles.Count : 0; a < axles.Count; a++)
                {
                    var wheel = at + (dir * (axles[a] - pivot));
                    if (height(wheel + (right * half)) > KerbContact || height(wheel - (right * half)) > KerbContact)
                    {
                        return false;
                    }
                }

                for (var l = back; l <= front + 0.01f; l += MathF.Min(1.5f, front - back))
                {
                    var along = MathF.Min(l, front);
                    if (height(at + (dir * along) + (right * half)) > Underside || height(at + (dir * along) - (right * half)) > Underside)
                    {
                        return false;
                    }
                }

                if (height(at + (dir * front)) > Underside || height(at + (dir * back)) > Underside)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Ground this high stands above the road: a wheel there would be up on a kerb.</summary>
    public const float KerbContact = 0.075f;

    /// <summary>What the body clears: a kerb passes under it, a lamp post does not.</summary>
    public const float Underside = 0.3f;

    private static bool Intersect(Vector3 p, Vector3 d, Vector3 q, Vector3 e, out Vector3 at)
    {
        var den = (d.X * e.Z) - (d.Z * e.X);
        if (MathF.Abs(den) < 1e-4f)
        {
            at = default;
            return false;
        }

        var w = q - p;
        var t = ((w.X * e.Z) - (w.Z * e.X)) / den;
        at = p + (d * t);
        return true;
    }

    /// <summary>Right of a ground direction (clockwise from above, +Z forward, +X right).</summary>
    private static Vector3 Right(Vector3 d) => new(d.Z, 0f, -d.X);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
