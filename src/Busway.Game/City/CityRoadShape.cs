using System.Numerics;

namespace Busway.Game.City;

/// <summary>
/// The centre line of a road that bends: straight from its junction to its first <c>via</c>
/// point, on through the others, and into the far junction, each corner rounded by a circular
/// arc as wide as the straights round it allow (up to <see cref="MaxRadius"/>). The straights
/// next to a junction keep its square and level ground clear: an arc starts no nearer the
/// junction's centre than the back of its pavements.
/// </summary>
public static class CityRoadShape
{
    /// <summary>The widest a corner is rounded, metres on the centre line.</summary>
    public const float MaxRadius = 40f;

    /// <summary>
    /// The tightest a corner may be, metres on the centre line: the longest bus, on the inside
    /// lane, still turns it without its rear wheels meeting the inner kerb.
    /// </summary>
    public const float MinRadius = 14f;

    /// <summary>Most a step along an arc turns, radians (the road's pieces and the lanes' points follow it this closely).</summary>
    private const float ArcStep = 0.12f;

    /// <summary>One rounded corner: its via point's index, and the radius the straights round it allow.</summary>
    public readonly record struct Corner(int Via, float Radius);

    /// <summary>The corners of a road through <paramref name="via"/>, with the radius each gets.</summary>
    public static List<Corner> Corners(Vector2 from, Vector2 to, IReadOnlyList<Vector2> via)
    {
        var pts = Points(from, to, via);
        var corners = new List<Corner>();
        for (var i = 1; i + 1 < pts.Count; i++)
        {
            var (radius, _, _) = Round(pts, i);
            corners.Add(new Corner(i - 1, radius));
        }

        return corners;
    }

    /// <summary>The centre line from <paramref name="from"/> to <paramref name="to"/>: the straights and each arc in short steps.</summary>
    public static List<Vector2> Centreline(Vector2 from, Vector2 to, IReadOnlyList<Vector2> via)
    {
        var pts = Points(from, to, via);
        var line = new List<Vector2> { from };
        for (var i = 1; i + 1 < pts.Count; i++)
        {
            var (radius, angle, tangent) = Round(pts, i);
            var din = Vector2.Normalize(pts[i] - pts[i - 1]);
            var dout = Vector2.Normalize(pts[i + 1] - pts[i]);
            var start = pts[i] - (din * tangent);
            if (radius <= 0f || angle < 1e-3f)
            {
                line.Add(pts[i]);
                continue;
            }

            // Centre of the arc: to the side the road turns, a radius from where the arc starts.
            var ccw = (din.X * dout.Y) - (din.Y * dout.X) > 0f;
            var side = ccw ? new Vector2(-din.Y, din.X) : new Vector2(din.Y, -din.X);
            var centre = start + (side * radius);
            var steps = Math.Max(1, (int)MathF.Ceiling(angle / ArcStep));
            var from0 = start - centre;
            for (var k = 0; k <= steps; k++)
            {
                var a = (ccw ? 1f : -1f) * angle * k / steps;
                var (sin, cos) = MathF.SinCos(a);
                line.Add(centre + new Vector2((from0.X * cos) - (from0.Y * sin), (from0.X * sin) + (from0.Y * cos)));
            }
        }

        line.Add(to);

        // An arc that ends where the next begins (their straight used up) gives a point twice.
        var distinct = new List<Vector2>(line.Count) { line[0] };
        foreach (var p in line)
        {
            if (Vector2.Distance(p, distinct[^1]) > 0.01f)
            {
                distinct.Add(p);
            }
        }

        return distinct;
    }

    /// <summary>A line moved sideways by <paramref name="offset"/> metres (to the right of its way for a positive one), each point along the mean of its two neighbouring steps.</summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> line, float offset)
    {
        var result = new List<Vector2>(line.Count);
        for (var i = 0; i < line.Count; i++)
        {
            var d = Direction(line, i);
            result.Add(line[i] + (new Vector2(d.Y, -d.X) * offset));
        }

        return result;
    }

    /// <summary>The way the line goes at point <paramref name="i"/> (the mean of the steps into and out of it).</summary>
    public static Vector2 Direction(IReadOnlyList<Vector2> line, int i)
    {
        var into = i > 0 ? Vector2.Normalize(line[i] - line[i - 1]) : Vector2.Zero;
        var outOf = i + 1 < line.Count ? Vector2.Normalize(line[i + 1] - line[i]) : Vector2.Zero;
        var d = into + outOf;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : outOf;
    }

    /// <summary>The length of a line.</summary>
    public static float Length(IReadOnlyList<Vector2> line)
    {
        var total = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            total += Vector2.Distance(line[i - 1], line[i]);
        }

        return total;
    }

    /// <summary>The piece of a line from <paramref name="start"/> to <paramref name="end"/> metres along it.</summary>
    public static List<Vector2> Trim(IReadOnlyList<Vector2> line, float start, float end)
    {
        var result = new List<Vector2> { At(line, start) };
        var s = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            s += Vector2.Distance(line[i - 1], line[i]);
            if (s > start + 0.01f && s < end - 0.01f)
            {
                result.Add(line[i]);
            }
        }

        result.Add(At(line, end));
        return result;
    }

    /// <summary>The point <paramref name="s"/> metres along a line.</summary>
    public static Vector2 At(IReadOnlyList<Vector2> line, float s)
    {
        for (var i = 1; i < line.Count; i++)
        {
            var step = Vector2.Distance(line[i - 1], line[i]);
            if (s <= step || i + 1 == line.Count)
            {
                return Vector2.Lerp(line[i - 1], line[i], Math.Clamp(s / MathF.Max(step, 1e-6f), 0f, 1f));
            }

            s -= step;
        }

        return line[^1];
    }

    private static List<Vector2> Points(Vector2 from, Vector2 to, IReadOnlyList<Vector2> via)
    {
        var pts = new List<Vector2>(via.Count + 2) { from };
        pts.AddRange(via);
        pts.Add(to);
        return pts;
    }

    /// <summary>The rounding of corner <paramref name="i"/>: its radius, the angle it turns, and how far back along each straight its arc starts.</summary>
    private static (float Radius, float Angle, float Tangent) Round(List<Vector2> pts, int i)
    {
        var lin = Vector2.Distance(pts[i - 1], pts[i]);
        var lout = Vector2.Distance(pts[i], pts[i + 1]);
        if (lin < 1e-3f || lout < 1e-3f)
        {
            return (0f, 0f, 0f);
        }

        var din = (pts[i] - pts[i - 1]) / lin;
        var dout = (pts[i + 1] - pts[i]) / lout;
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
        if (angle < 1e-3f)
        {
            return (MaxRadius, 0f, 0f);
        }

        // A straight next to a junction keeps the junction's level square; one between two corners is shared by them.
        var roomIn = i - 1 == 0 ? lin - CityTerrain.Level : lin / 2f;
        var roomOut = i + 1 == pts.Count - 1 ? lout - CityTerrain.Level : lout / 2f;
        var half = MathF.Tan(angle / 2f);
        var radius = MathF.Min(MaxRadius, MathF.Max(0f, MathF.Min(roomIn, roomOut)) / half);
        return (radius, angle, radius * half);
    }
}
