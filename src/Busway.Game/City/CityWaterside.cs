using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>
/// Water below the streets, a stone wall with a railing along every edge that no bridge crosses
/// (solid up past a bus's bumper, so a bus driven at the water stops at the edge), and the
/// bridges: a deck under the road and a solid parapet along each side from bank to bank.
/// </summary>
internal static class CityWaterside
{
    /// <summary>Where the water's surface lies: below the road, under the grass the ground leaves out there.</summary>
    public const float Surface = -0.4f;

    public const float WallThickness = 0.6f;

    /// <summary>How high the wall stops a vehicle: above a bus's bumper, as the hedges are.</summary>
    public const float SolidHeight = 1.2f;

    private const float StoneTop = 0.55f;
    private const float RailTop = 1.15f;
    private const float PostSpacing = 3f;

    public static void Build(Engine engine, CityLevel level, SceneObject root, CityKit k, Vector2 min, Vector2 max)
    {
        if (level.Water.Count == 0)
        {
            return;
        }

        var group = engine.Create("Water", root.Transform);
        foreach (var w in level.Water)
        {
            CityBuilder.Prim(engine, group, "Water Surface", PrimitiveMesh.Plane, k.Water, CityBuilder.Ground(w.At, Surface), new Vector3(w.Size.X, 1f, w.Size.Y));
            var lo = w.At - (w.Size / 2f);
            var hi = w.At + (w.Size / 2f);

            // Each edge, its wall standing on the dry side.
            Edge(engine, group, level, k, alongX: true, lo.Y - (WallThickness / 2f), lo.X, hi.X, min, max);
            Edge(engine, group, level, k, alongX: true, hi.Y + (WallThickness / 2f), lo.X, hi.X, min, max);
            Edge(engine, group, level, k, alongX: false, lo.X - (WallThickness / 2f), lo.Y, hi.Y, min, max);
            Edge(engine, group, level, k, alongX: false, hi.X + (WallThickness / 2f), lo.Y, hi.Y, min, max);
        }

        foreach (var b in level.Bridges)
        {
            Bridge(engine, group, b, k);
        }
    }

    /// <summary>The walls along one edge at <paramref name="at"/> (z for an edge along X), from <paramref name="from"/> to <paramref name="to"/>, broken where a bridge lands and kept inside the city.</summary>
    private static void Edge(Engine engine, SceneObject group, CityLevel level, CityKit k, bool alongX, float at, float from, float to, Vector2 min, Vector2 max)
    {
        var (lowest, highest) = alongX ? (min.X, max.X) : (min.Y, max.Y);
        if (at < (alongX ? min.Y : min.X) || at > (alongX ? max.Y : max.X))
        {
            // Beyond the city's wall nobody drives: the water just runs on to the horizon.
            return;
        }

        var pieces = new List<(float From, float To)> { (MathF.Max(from - WallThickness, lowest), MathF.Min(to + WallThickness, highest)) };
        foreach (var b in level.Bridges)
        {
            var bl = b.At - (b.Size / 2f);
            var bh = b.At + (b.Size / 2f);
            var (crossLo, crossHi, cutLo, cutHi) = alongX ? (bl.Y, bh.Y, bl.X, bh.X) : (bl.X, bh.X, bl.Y, bh.Y);
            if (at < crossLo - WallThickness || at > crossHi + WallThickness)
            {
                continue;
            }

            var next = new List<(float From, float To)>();
            foreach (var (a, z) in pieces)
            {
                if (cutHi <= a || cutLo >= z)
                {
                    next.Add((a, z));
                    continue;
                }

                if (cutLo > a)
                {
                    next.Add((a, cutLo));
                }

                if (cutHi < z)
                {
                    next.Add((cutHi, z));
                }
            }

            pieces = next;
        }

        foreach (var (a, z) in pieces)
        {
            var length = z - a;
            if (length < 0.3f)
            {
                continue;
            }

            var mid = (a + z) / 2f;
            var centre = alongX ? new Vector2(mid, at) : new Vector2(at, mid);
            var wall = CityBuilder.Place(engine, group, "Embankment", CityBuilder.Ground(centre), alongX ? Quaternion.Identity : CityBuilder.Yaw(90f));
            var stoneHeight = StoneTop - Surface - 0.2f;
            CityBuilder.Prim(engine, wall, "Embankment Wall", PrimitiveMesh.Box, k.Stone, new Vector3(0, StoneTop - (stoneHeight / 2f), 0), new Vector3(length, stoneHeight, WallThickness));
            wall.AddComponent(new BoxCollider { Center = new Vector3(0, SolidHeight / 2f, 0), Size = new Vector3(length, SolidHeight, WallThickness) });
            CityBuilder.Prim(engine, wall, "Rail", PrimitiveMesh.Box, k.Rail, new Vector3(0, RailTop, 0), new Vector3(length, 0.07f, 0.07f));
            CityBuilder.Prim(engine, wall, "Rail", PrimitiveMesh.Box, k.Rail, new Vector3(0, (RailTop + StoneTop) / 2f, 0), new Vector3(length, 0.05f, 0.05f));
            var posts = Math.Max(1, (int)(length / PostSpacing));
            for (var i = 0; i <= posts; i++)
            {
                var x = -length / 2f + (i * length / posts);
                CityBuilder.Prim(engine, wall, "Rail Post", PrimitiveMesh.Box, k.Rail, new Vector3(x, (RailTop + StoneTop) / 2f, 0), new Vector3(0.08f, RailTop - StoneTop, 0.08f));
            }
        }
    }

    private static void Bridge(Engine engine, SceneObject group, CityBridge b, CityKit k)
    {
        var alongZ = ((int)MathF.Round(b.Heading / 90f) & 1) == 0;
        var (wide, length) = alongZ ? (b.Size.X, b.Size.Y) : (b.Size.Y, b.Size.X);
        var o = CityBuilder.Place(engine, group, "Bridge", CityBuilder.Ground(b.At), alongZ ? Quaternion.Identity : CityBuilder.Yaw(90f));

        // The deck's edge shows between the footways and the water; the road itself is the street's.
        CityBuilder.Prim(engine, o, "Bridge Deck", PrimitiveMesh.Box, k.Stone, new Vector3(0, -0.3f, 0), new Vector3(wide + 0.4f, 0.5f, length));
        CityBuilder.Prim(engine, o, "Bridge Pier", PrimitiveMesh.Box, k.Stone, new Vector3(0, -0.8f, 0), new Vector3(wide - 2f, 0.8f, length - 1f));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * ((wide / 2f) - 0.25f);
            CityBuilder.Solid(engine, o, "Parapet", PrimitiveMesh.Box, k.Stone, new Vector3(x, CityMetrics.KerbHeight + 0.55f, 0), new Vector3(0.5f, 1.1f, length + (2f * WallThickness)));
            CityBuilder.Prim(engine, o, "Parapet Coping", PrimitiveMesh.Box, k.Trim, new Vector3(x, CityMetrics.KerbHeight + 1.15f, 0), new Vector3(0.62f, 0.12f, length + (2f * WallThickness) + 0.1f));
        }
    }
}
