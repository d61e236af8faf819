using System.Numerics;
using System.Runtime.CompilerServices;

namespace Busway.Game.City;

/// <summary>
/// How high the ground of a city is at any point, from its junctions' heights. The junctions
/// stand on a grid of street lines; round each junction, out to the back of its pavements, the
/// ground is level (so a crossing, its corners and the stop lines are flat and a road is level
/// across its width), and between two street lines it rises evenly from one to the other. Along
/// a road that gives a level piece at each end and an even grade between; inside a block the
/// four corners are blended. Past the outermost street lines the ground keeps the height of the
/// nearest one. A city whose junctions give no height is flat at 0, as cities always were.
/// </summary>
public sealed class CityTerrain
{
    /// <summary>From a junction's centre to where the ground starts to slope: the back of its pavements.</summary>
    public const float Level = CityMetrics.HalfRoad + CityMetrics.PavementWidth;

    /// <summary>The steepest a road may climb between its level ends, rise over run: a loaded bus still pulls away on it.</summary>
    public const float MaxGrade = 0.12f;

    private static readonly ConditionalWeakTable<CityLevel, CityTerrain> Cache = [];

    private readonly float[] _xs;
    private readonly float[] _zs;
    private readonly float[,] _heights;

    public static readonly CityTerrain Flat = new([0f], [0f], new float[1, 1], flat: true);

    private CityTerrain(float[] xs, float[] zs, float[,] heights, bool flat)
    {
        _xs = xs;
        _zs = zs;
        _heights = heights;
        IsFlat = flat;
    }

    /// <summary>True when every junction is at 0: the ground is the plane y = 0.</summary>
    public bool IsFlat { get; }

    /// <summary>The street lines along X (their x) and along Z (their z), in order.</summary>
    public IReadOnlyList<float> Xs => _xs;

    public IReadOnlyList<float> Zs => _zs;

    /// <summary>The terrain of a city, worked out once per level (a level never changes once read).</summary>
    public static CityTerrain Of(CityLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Cache.GetValue(level, Make);
    }

    /// <summary>The grid crossing with no junction on it, in a city with heights (the validator names it), or null.</summary>
    public static Vector2? MissingCrossing(CityLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var (xs, zs) = Lines(level);
        foreach (var x in xs)
        {
            foreach (var z in zs)
            {
                if (!level.Junctions.Any(j => j.At.X == x && j.At.Y == z))
                {
                    return new Vector2(x, z);
                }
            }
        }

        return null;
    }

    public static bool HasHeights(CityLevel level) => level.Junctions.Any(j => j.Height != 0f);

    private static CityTerrain Make(CityLevel level)
    {
        if (!HasHeights(level) || MissingCrossing(level) is not null)
        {
            return Flat;
        }

        var (xs, zs) = Lines(level);
        var heights = new float[xs.Length, zs.Length];
        foreach (var j in level.Junctions)
        {
            heights[Array.IndexOf(xs, j.At.X), Array.IndexOf(zs, j.At.Y)] = j.Height;
        }

        return new CityTerrain(xs, zs, heights, flat: false);
    }

    private static (float[] Xs, float[] Zs) Lines(CityLevel level) =>
        ([.. level.Junctions.Select(j => j.At.X).Distinct().Order()], [.. level.Junctions.Select(j => j.At.Y).Distinct().Order()]);

    /// <summary>The ground's height at a point (x, z).</summary>
    public float HeightAt(Vector2 p)
    {
        if (IsFlat)
        {
            return 0f;
        }

        var (i, u) = Locate(_xs, p.X);
        var (k, v) = Locate(_zs, p.Y);
        var i1 = Math.Min(i + 1, _xs.Length - 1);
        var k1 = Math.Min(k + 1, _zs.Length - 1);
        var a = float.Lerp(_heights[i, k], _heights[i1, k], u);
        var b = float.Lerp(_heights[i, k1], _heights[i1, k1], u);
        return float.Lerp(a, b, v);
    }

    public float HeightAt(float x, float z) => HeightAt(new Vector2(x, z));

    /// <summary>A point on the ground: (x, height + <paramref name="above"/>, z).</summary>
    public Vector3 On(Vector2 p, float above = 0f) => new(p.X, HeightAt(p) + above, p.Y);

    /// <summary>The rise per metre along +X and +Z at a point (from a step of half a metre each way).</summary>
    public Vector2 Slope(Vector2 p)
    {
        if (IsFlat)
        {
            return Vector2.Zero;
        }

        const float d = 0.5f;
        return new Vector2(
            (HeightAt(p + new Vector2(d, 0f)) - HeightAt(p - new Vector2(d, 0f))) / (2f * d),
            (HeightAt(p + new Vector2(0f, d)) - HeightAt(p - new Vector2(0f, d))) / (2f * d));
    }

    /// <summary>
    /// A turn that faces <paramref name="heading"/> (degrees clockwise from +Z) and lies on the
    /// ground's grade that way: nose up on a climb, level across (roads are level across).
    /// </summary>
    public Quaternion Facing(Vector2 at, float heading, float span = 4f)
    {
        var yaw = CityBuilder.Yaw(heading);
        if (IsFlat)
        {
            return yaw;
        }

        var rad = heading * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var rise = HeightAt(at + (dir * span)) - HeightAt(at - (dir * span));
        var pitch = MathF.Atan2(rise, 2f * span);

        // Turning about the body's own X: positive pitches the nose down, so a climb is negative.
        return yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
    }

    /// <summary>The cell a coordinate falls in and how far across its sloping part it is (0 on the first street line's level ground, 1 on the next one's).</summary>
    private static (int Cell, float T) Locate(float[] lines, float c)
    {
        if (lines.Length == 1 || c <= lines[0])
        {
            return (0, 0f);
        }

        if (c >= lines[^1])
        {
            return (lines.Length - 1, 0f);
        }

        var i = 0;
        while (i + 2 < lines.Length && c >= lines[i + 1])
        {
            i++;
        }

        var from = lines[i] + Level;
        var to = lines[i + 1] - Level;
        return (i, to <= from ? 0.5f : Math.Clamp((c - from) / (to - from), 0f, 1f));
    }
}
