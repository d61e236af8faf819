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

    /// <summary>Clearance kept between the body's sides and a kerb.</summary>
    public const float Margin = 0.2f;

    /// <summary>Speeds a turn is tried at, fastest first, km/h.</summary>
    private static readonly float[] TurnKmh = [14f, 11f, 8f, 6f, 4f];

    /// <summary>How far the approach or exit line may move out from the lane (or, below 0, in toward the centre line), metres.</summary>
    private static readonly float[] Offsets = [.. Enumerable.Range(-8, 31).Select(i => i * 0.2f)];

    /// <summary>Every line a turn is tried with, cheapest first: least moved out from the lanes, then fastest.</summary>
    private static readonly (float Cost, float OIn, float OOut, float Kmh)[] Candidates = MakeCandidates();

    private static (float Cost, float OIn, float OOut, float Kmh)[] MakeCandidates()
    {
        var list = new List<(float Cost, float OIn, float OOut, float Kmh)>();
        foreach (var oIn in Offsets)
        {
            foreach (var oOut in Offsets)
            {
                for (var s = 0; s < TurnKmh.Length; s++)
                {
                    list.Add(((oIn * oIn) + (oOut * oOut) + (s * 0.6f), oIn, oOut, TurnKmh[s]));
                }
            }
        }

        list.Sort((p, q) => p.Cost.CompareTo(q.Cost));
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
        var cache = new Dictionary<(int, int), float>();
        float Height(Vector3 p)
        {
            var key = ((int)MathF.Floor(p.X * 4f), (int)MathF.Floor(p.Z * 4f));
            if (!cache.TryGetValue(key, out var h))
            {
                h = groundHeight(new Vector3((key.Item1 + 0.5f) / 4f, 0f, (key.Item2 + 0.5f) / 4f));
                cache[key] = h;
            }

            return h;
        }

        void Add(Vector3 p, float v)
        {
            if (points.Count > 0 && Vector3.DistanceSquared(points[^1], p) < 0.01f)
            {
                speeds[^1] = MathF.Min(speeds[^1], v);
                return;
            }

            points.Add(p);
            speeds.Add(v);
        }

        Add(pts[0], cruise);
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
            if (j >= pts.Count - 1 || j == i + 1 || legIn.Length() < ShortLeg)
            {
                // No turn here: the legs as they are.
                for (var k = i + 1; k <= Math.Min(j, pts.Count - 1); k++)
                {
                    Add(pts[k], cruise);
                }

                i = j;
                continue;
            }

            var din = Vector3.Normalize(legIn);
            var dout = Vector3.Normalize(pts[j + 1] - pts[j]);
            var cross = (din.Z * dout.X) - (din.X * dout.Z); // > 0: a right turn
            if (MathF.Abs(cross) < 0.5f || Vector3.Dot(din, dout) < -0.5f)
            {
                for (var k = i + 1; k <= j; k++)
                {
                    Add(pts[k], cruise);
                }

                i = j;
                continue;
            }

            turns++;
            var turn = Solve(pts[i], pts[i + 1], din, pts[j], pts[j + 1], dout, MathF.Sign(cross), design, Height);
            if (turn is null)
            {
                unsolved++;
                for (var k = i + 1; k <= j; k++)
                {
                    Add(pts[k], Autopilot.CornerKmh / 3.6f);
                }
            }
            else
            {
                // The arc at the turn's speed; the S-bends either side between it and a brisk pace.
                var (line, from, to, v) = turn.Value;
                var brisk = MathF.Max(v, cruise * 0.6f);
                for (var k = 0; k < line.Count; k++)
                {
                    var t = k < from ? k / (float)from : k > to ? (line.Count - 1 - k) / (float)(line.Count - 1 - to) : 1f;
                    Add(line[k], brisk + ((v - brisk) * t));
                }
            }

            i = j;
        }

        return new Plan(points, speeds, turns, unsolved);
    }

    /// <summary>
    /// The best clear line through one turn: the least move out from the lanes (then the fastest
    /// speed) whose swept body stays on the road, from the lane run in (a → e, direction din) to the
    /// lane run out (x → b, direction dout). Null if none is clear.
    /// </summary>
    private static (List<Vector3> Line, int ArcFrom, int ArcTo, float Speed)? Solve(Vector3 a, Vector3 e, Vector3 din, Vector3 x, Vector3 b, Vector3 dout, float side, BusDesign design, Func<Vector3, float> road)
    {
        var buffer = new List<Vector3>(128);
        foreach (var (_, oIn, oOut, kmh) in Candidates)
        {
            if (Candidate(a, e, din, x, b, dout, side, design, oIn, oOut, kmh, buffer) is { } c
                && Clear(c.Line, c.ArcFrom, c.ArcTo, design, road, 2f) // a coarse look throws out most lines cheaply
                && Clear(c.Line, c.ArcFrom, c.ArcTo, design, road, 0.5f))
            {
                return ([.. c.Line], c.ArcFrom, c.ArcTo, kmh / 3.6f);
            }
        }

        return null;
    }

    /// <summary>The line through a turn moved out by the given offsets, at the radius for the given speed; null where it does not fit the lane runs.</summary>
    internal static (List<Vector3> Line, int ArcFrom, int ArcTo)? Candidate(Vector3 a, Vector3 e, Vector3 din, Vector3 x, Vector3 b, Vector3 dout, float side, BusDesign design, float oIn, float oOut, float kmh, List<Vector3>? into = null)
    {
        var n1 = Right(din) * side; // toward the turn's centre
        var n2 = Right(dout) * side;
        var wheelbase = Wheelbase(design);

        // The lock the bus has at this speed, with some held back for correcting.
        var radius = wheelbase / MathF.Tan(TurnPlannerLock(design, (kmh + 2f) / 3.6f));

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
    internal static bool Clear(List<Vector3> line, int arcFrom, int arcTo, BusDesign design, Func<Vector3, float> height, float spacing)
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
                for (var a = 0; a < axles.Count; a++)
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
