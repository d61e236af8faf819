using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>
/// The parts of a city whose ground rises and falls: the ground laid in tilted slabs that meet
/// at the street lines, roads level at their crossings and on an even grade between, and
/// hedges and walls stepped along the slope. Everything is still a box, so it draws in the same
/// instanced batches and the wheels' rays find solid boxes under them.
/// </summary>
public static partial class CityBuilder
{
    /// <summary>How far past the city wall the ground goes on, so the wall never stands at an edge.</summary>
    private const float GroundBeyondWall = 160f;

    /// <summary>The longest slab of ground or hedge; a longer run is cut, so a blended slope is followed closely.</summary>
    private const float HillPiece = 24f;

    private const float SlabDepth = 2f;

    /// <summary>Where a footprint's highest ground is, and how far below it its lowest is.</summary>
    private static (float Top, float Drop) Footing(CityTerrain terrain, Vector2 at, Vector2 half)
    {
        if (terrain.IsFlat)
        {
            return (0f, 0f);
        }

        var high = float.MinValue;
        var low = float.MaxValue;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
        {
            var y = terrain.HeightAt(at + new Vector2(sx * half.X, sz * half.Y));
            high = MathF.Max(high, y);
            low = MathF.Min(low, y);
        }

        return (high, high - low);
    }

    /// <summary>
    /// The ground as slabs, each a plane through its corners: the cells between the lines where
    /// the ground's slope changes (the edges of each crossing's level ground), cut to at most
    /// <see cref="HillPiece"/> a side. A wall round the city keeps the bus in, stepped along the ground.
    /// </summary>
    private static void BuildHillGround(Engine engine, SceneObject root, Vector2 min, Vector2 max, Materials m, CityTerrain terrain)
    {
        var ground = engine.Create("Ground", root.Transform);
        var xs = Breaks(terrain.Xs, min.X - GroundBeyondWall, max.X + GroundBeyondWall);
        var zs = Breaks(terrain.Zs, min.Y - GroundBeyondWall, max.Y + GroundBeyondWall);
        var lowest = float.MaxValue;
        for (var i = 0; i + 1 < xs.Count; i++)
        {
            for (var k = 0; k + 1 < zs.Count; k++)
            {
                var nx = (int)MathF.Ceiling((xs[i + 1] - xs[i]) / HillPiece);
                var nz = (int)MathF.Ceiling((zs[k + 1] - zs[k]) / HillPiece);
                for (var a = 0; a < nx; a++)
                {
                    for (var c = 0; c < nz; c++)
                    {
                        var x0 = float.Lerp(xs[i], xs[i + 1], a / (float)nx);
                        var x1 = float.Lerp(xs[i], xs[i + 1], (a + 1) / (float)nx);
                        var z0 = float.Lerp(zs[k], zs[k + 1], c / (float)nz);
                        var z1 = float.Lerp(zs[k], zs[k + 1], (c + 1) / (float)nz);
                        lowest = MathF.Min(lowest, GroundSlab(engine, ground, m, terrain, new Vector2(x0, z0), new Vector2(x1, z1)));
                    }
                }
            }
        }

        // Far out, under the slabs, a plain of grass to the horizon.
        var centre = (min + max) / 2f;
        var size = max - min;
        Prim(engine, root, "Grass", PrimitiveMesh.Plane, m.Grass, Ground(centre, lowest - 0.5f), new Vector3(size.X + 800f, 1f, size.Y + 800f));

        foreach (var (from, to) in new[]
        {
            (min, new Vector2(max.X, min.Y)),
            (new Vector2(min.X, max.Y), max),
            (min, new Vector2(min.X, max.Y)),
            (new Vector2(max.X, min.Y), max),
        })
        {
            StepAlong(engine, root, "City Wall", m.Wall, terrain, from, to, 1f, 1.6f);
        }
    }

    /// <summary>The lines where the ground's slope changes (each street line's level ground ends), between two bounds, in order.</summary>
    private static List<float> Breaks(IReadOnlyList<float> lines, float from, float to)
    {
        var breaks = new List<float> { from, to };
        foreach (var c in lines)
        {
            breaks.Add(c - CityTerrain.Level);
            breaks.Add(c + CityTerrain.Level);
        }

        breaks.Sort();
        var result = new List<float>();
        foreach (var b in breaks)
        {
            if (b >= from && b <= to && (result.Count == 0 || b - result[^1] > 0.01f))
            {
                result.Add(b);
            }
        }

        return result;
    }

    /// <summary>One slab of ground whose top is the plane through the corners' mean height and slopes; returns its lowest corner.</summary>
    private static float GroundSlab(Engine engine, SceneObject parent, Materials m, CityTerrain terrain, Vector2 lo, Vector2 hi)
    {
        var h00 = terrain.HeightAt(lo);
        var h10 = terrain.HeightAt(new Vector2(hi.X, lo.Y));
        var h01 = terrain.HeightAt(new Vector2(lo.X, hi.Y));
        var h11 = terrain.HeightAt(hi);
        var size = hi - lo;
        var sx = (h10 + h11 - h00 - h01) / (2f * size.X);
        var sz = (h01 + h11 - h00 - h10) / (2f * size.Y);
        var centre = (lo + hi) / 2f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan(sx)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(sz));
        var o = Place(engine, parent, "Ground Slab", Ground(centre, (h00 + h10 + h01 + h11) / 4f), tilt);

        // Just under the road's surface (the wheels run on it, as on the flat cities' ground), a
        // little over its cell so slabs overlap at their seams.
        Solid(engine, o, "Grass", PrimitiveMesh.Box, m.Grass, new Vector3(0f, -0.01f - (SlabDepth / 2f), 0f), new Vector3((size.X * MathF.Sqrt(1f + (sx * sx))) + 0.2f, SlabDepth, (size.Y * MathF.Sqrt(1f + (sz * sz))) + 0.2f));
        return MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
    }

    /// <summary>
    /// A road over the hills: level from its crossing's edge to the back of the pavements at each
    /// end (the zebra lies there), and one even grade between with the pavements, kerbs and lane
    /// marks on it.
    /// </summary>
    private static void BuildHillRoad(Engine engine, SceneObject roads, Materials m, CityTerrain terrain, Vector2 a, Vector2 b)
    {
        const float h = CityMetrics.HalfRoad;
        const float pave = CityMetrics.PavementWidth;
        const float level = CityTerrain.Level;
        var length = Vector2.Distance(a, b);
        var dir = Vector2.Normalize(b - a);
        var heading = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var ya = terrain.HeightAt(a);
        var yb = terrain.HeightAt(b);

        var (first, firstLength) = Slab(engine, roads, "Road", a + (dir * h), a + (dir * level), ya, ya, heading);
        var (grade, gradeLength) = Slab(engine, roads, "Road", a + (dir * level), b - (dir * level), ya, yb, heading);
        var (last, lastLength) = Slab(engine, roads, "Road", b - (dir * level), b - (dir * h), yb, yb, heading);
        foreach (var (piece, span) in new[] { (first, firstLength), (grade, gradeLength), (last, lastLength) })
        {
            Prim(engine, piece, "Asphalt", PrimitiveMesh.Box, m.Asphalt, new Vector3(0, -0.04f, 0), new Vector3(CityMetrics.RoadWidth, 0.1f, span + 0.02f));
        }

        var stretch = gradeLength / (length - (2f * level));
        for (var s = -gradeLength / 2f + 2f; s < gradeLength / 2f - 2f; s += 6f)
        {
            Prim(engine, grade, "Lane Mark", PrimitiveMesh.Box, m.Paint, new Vector3(0, 0.015f, s + 1.5f), new Vector3(0.15f, 0.02f, 3f));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            Solid(engine, grade, "Pavement", PrimitiveMesh.Box, m.Paving, new Vector3(side * (h + (pave / 2f)), CityMetrics.KerbHeight / 2f, 0), new Vector3(pave, CityMetrics.KerbHeight, gradeLength));
            Prim(engine, grade, "Kerb", PrimitiveMesh.Box, m.Kerb, new Vector3(side * (h + 0.1f), CityMetrics.KerbHeight / 2f + 0.005f, 0), new Vector3(0.2f, CityMetrics.KerbHeight + 0.01f, gradeLength));

            // Stop lines across the incoming lane at each end (just onto the grade), and a zebra on the level piece beyond.
            var end = side * ((gradeLength / 2f) - ((CityMetrics.StopLine - level) * stretch));
            Prim(engine, grade, "Stop Line", PrimitiveMesh.Box, m.Paint, new Vector3(-side * CityMetrics.LaneOffset, 0.016f, end), new Vector3(3.4f, 0.02f, 0.4f));
            var flat = side > 0f ? last : first;
            var zebra = side * ((level + h) / 2f - CityMetrics.Crossing);
            for (var x = -h + 0.6f; x < h - 0.4f; x += 1.2f)
            {
                Prim(engine, flat, "Zebra", PrimitiveMesh.Box, m.Paint, new Vector3(x, 0.014f, zebra), new Vector3(0.6f, 0.02f, 2.6f));
            }
        }
    }

    /// <summary>An object on the surface line from <paramref name="from"/> (height <paramref name="y0"/>) to <paramref name="to"/> (<paramref name="y1"/>), turned to face along it and pitched with it; returns it and its length along the slope.</summary>
    private static (SceneObject Piece, float Length) Slab(Engine engine, SceneObject parent, string name, Vector2 from, Vector2 to, float y0, float y1, float heading)
    {
        var run = Vector2.Distance(from, to);
        var pitch = MathF.Atan2(y1 - y0, run);
        var rotation = Yaw(heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        var o = Place(engine, parent, name, Ground((from + to) / 2f, (y0 + y1) / 2f), rotation);
        return (o, MathF.Sqrt((run * run) + ((y1 - y0) * (y1 - y0))));
    }

    /// <summary>A park's hedge on sloping ground: each side in short pieces, each standing on its own ground and reaching down to the lower end.</summary>
    private static void BuildHillHedges(Engine engine, SceneObject group, Materials m, CityTerrain terrain, CityPark p)
    {
        var o = engine.Create("Park", group.Transform);
        var half = p.Size / 2f;
        var inset = HedgeWidth / 2f;
        var sw = p.At + new Vector2(-half.X + inset, -half.Y + inset);
        var se = p.At + new Vector2(half.X - inset, -half.Y + inset);
        var nw = p.At + new Vector2(-half.X + inset, half.Y - inset);
        var ne = p.At + new Vector2(half.X - inset, half.Y - inset);
        foreach (var (from, to) in new[] { (sw, se), (nw, ne), (sw, nw), (se, ne) })
        {
            StepAlong(engine, o, "Hedge", m.Hedge, terrain, from, to, HedgeWidth, HedgeHeight);
        }
    }

    /// <summary>A solid run from one point to another (along X or Z) in pieces, each as high as asked above its higher end and down into the ground below its lower end.</summary>
    private static void StepAlong(Engine engine, SceneObject parent, string name, Material material, CityTerrain terrain, Vector2 from, Vector2 to, float width, float height)
    {
        var length = Vector2.Distance(from, to);
        var n = Math.Max(1, (int)MathF.Ceiling(length / (HillPiece / 2f)));
        var alongX = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y);
        for (var i = 0; i < n; i++)
        {
            var p0 = Vector2.Lerp(from, to, i / (float)n);
            var p1 = Vector2.Lerp(from, to, (i + 1) / (float)n);
            var y0 = terrain.HeightAt(p0);
            var y1 = terrain.HeightAt(p1);
            var top = MathF.Max(y0, y1) + height;
            var bottom = MathF.Min(y0, y1) - 0.3f;
            var piece = (length / n) + (i + 1 < n ? 0.05f : 0f);
            var size = alongX ? new Vector3(piece, top - bottom, width) : new Vector3(width, top - bottom, piece);
            Solid(engine, parent, name, PrimitiveMesh.Box, material, Ground((p0 + p1) / 2f, (top + bottom) / 2f), size);
        }
    }
}
