using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>
/// Roads that bend: the asphalt, pavements and kerbs laid as short boxes along the centre line
/// (each a little longer than its step, so the outside of a bend has no gaps), the centre dashes,
/// stop lines and crossings where a straight road has them. A bend is level, at its junctions' height.
/// </summary>
public static partial class CityBuilder
{
    private static void BuildBendRoad(Engine engine, SceneObject roads, Materials m, CityTerrain terrain, List<Vector2> line)
    {
        const float h = CityMetrics.HalfRoad;
        const float pave = CityMetrics.PavementWidth;
        const float level = CityTerrain.Level;
        var y = terrain.HeightAt(line[0]);
        var length = CityRoadShape.Length(line);
        var road = engine.Create("Bending Road", roads.Transform);
        Strip(engine, road, "Asphalt", m.Asphalt, CityRoadShape.Trim(line, h, length - h), 0f, y - 0.04f, new Vector2(CityMetrics.RoadWidth, 0.1f), solid: false);
        var walk = CityRoadShape.Trim(line, level, length - level);
        foreach (var side in new[] { -1f, 1f })
        {
            Strip(engine, road, "Pavement", m.Paving, walk, side * (h + (pave / 2f)), y + (CityMetrics.KerbHeight / 2f), new Vector2(pave, CityMetrics.KerbHeight), solid: true);
            Strip(engine, road, "Kerb", m.Kerb, walk, side * (h + 0.1f), y + (CityMetrics.KerbHeight / 2f) + 0.005f, new Vector2(0.2f, CityMetrics.KerbHeight + 0.01f), solid: false);
        }

        for (var s = level + 2f; s < length - level - 2f; s += 6f)
        {
            var (p, dir) = Along(line, s + 1.5f);
            Piece(engine, road, "Lane Mark", m.Paint, Ground(p, y + 0.015f), Heading(dir), new Vector3(0.15f, 0.02f, 3f));
        }

        // Stop lines across the lane coming in at each end (on the right of its way), a zebra beyond.
        foreach (var (s, lane) in new[] { (CityMetrics.StopLine, CityMetrics.LaneOffset), (length - CityMetrics.StopLine, -CityMetrics.LaneOffset) })
        {
            var (p, dir) = Along(line, s);
            var right = new Vector2(dir.Y, -dir.X);
            Piece(engine, road, "Stop Line", m.Paint, Ground(p + (right * lane), y + 0.016f), Heading(dir), new Vector3(3.4f, 0.02f, 0.4f));
        }

        foreach (var s in new[] { CityMetrics.Crossing, length - CityMetrics.Crossing })
        {
            var (p, dir) = Along(line, s);
            var right = new Vector2(dir.Y, -dir.X);
            for (var x = -h + 0.6f; x < h - 0.4f; x += 1.2f)
            {
                Piece(engine, road, "Zebra", m.Paint, Ground(p + (right * x), y + 0.014f), Heading(dir), new Vector3(0.6f, 0.02f, 2.6f));
            }
        }
    }

    /// <summary>Boxes along a line moved <paramref name="offset"/> to its right, each from one point to the next and a little past.</summary>
    private static void Strip(Engine engine, SceneObject parent, string name, Material material, List<Vector2> line, float offset, float y, Vector2 section, bool solid)
    {
        var path = offset == 0f ? line : CityRoadShape.Offset(line, offset);
        for (var i = 1; i < path.Count; i++)
        {
            var step = path[i] - path[i - 1];
            var length = step.Length();
            if (length < 0.01f)
            {
                continue;
            }

            // Long enough to close the wedge a turn opens on the outside of the next joint.
            var extra = section.X * 0.15f;
            var piece = Piece(engine, parent, name, material, Ground((path[i - 1] + path[i]) / 2f, y), Heading(step / length), new Vector3(section.X, section.Y, length + extra));
            if (solid)
            {
                piece.SceneObject.AddComponent(new BoxCollider());
            }
        }
    }

    private static (Vector2 Point, Vector2 Direction) Along(List<Vector2> line, float s)
    {
        var p = CityRoadShape.At(line, s);
        var q = CityRoadShape.At(line, s + 0.5f);
        var d = q - p;
        return (p, d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY);
    }

    private static Quaternion Heading(Vector2 dir) => Yaw(MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg);

    private static MeshRenderer Piece(Engine engine, SceneObject parent, string name, Material material, Vector3 at, Quaternion rotation, Vector3 size)
    {
        var o = engine.Create(name, parent.Transform);
        o.Transform.SetPositionAndRotation(at, rotation);
        o.Transform.LocalScale = size;
        return o.AddComponent(new MeshRenderer(PrimitiveMesh.Box, material));
    }

    /// <summary>The way a road leaves a junction: toward its other junction, or toward its first via point from that end.</summary>
    private static Vector2 Leaving(CityLevel level, CityRoad road, CityJunction j)
    {
        var other = road.From == j.Id ? level.Junction(road.To)! : level.Junction(road.From)!;
        var next = !road.Bends ? other.At : road.From == j.Id ? road.Via[0] : road.Via[^1];
        return Vector2.Normalize(next - j.At);
    }
}
