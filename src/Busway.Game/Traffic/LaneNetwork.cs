using System.Numerics;
using Busway.Game.City;

namespace Busway.Game.Traffic;

/// <summary>
/// The lanes of a city's roads (one each way, on the right) and the turns that join them at every
/// junction. Built from the road network of the city file.
/// </summary>
public sealed class LaneNetwork
{
    public LaneNetwork(CityLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var junctions = level.Junctions.ToList();
        var terrain = CityTerrain.Of(level);
        Hilly = !terrain.IsFlat;
        Centres = [.. junctions.Select(j => terrain.On(j.At))];
        var byJunctionIn = new List<TrafficPath>[junctions.Count];
        var byJunctionOut = new List<TrafficPath>[junctions.Count];
        for (var i = 0; i < junctions.Count; i++)
        {
            byJunctionIn[i] = [];
            byJunctionOut[i] = [];
        }

        foreach (var road in level.Roads)
        {
            var a = junctions.FindIndex(j => j.Id == road.From);
            var b = junctions.FindIndex(j => j.Id == road.To);
            foreach (var (from, to) in new[] { (a, b), (b, a) })
            {
                // Worked out on the ground plane, then set on the ground: a lane over a hill is straight on its grade.
                var p = junctions[from].At;
                var q = junctions[to].At;
                var d = Vector2.Normalize(q - p);
                var r = new Vector2(d.Y, -d.X);
                var lane = new TrafficPath(
                    road.Bends ? BendLane(level, road, from == a, terrain) : [terrain.On(p + (d * CityMetrics.StopLine) + (r * CityMetrics.LaneOffset)), terrain.On(q - (d * CityMetrics.StopLine) + (r * CityMetrics.LaneOffset))],
                    to,
                    $"{junctions[from].Id}>{junctions[to].Id}");
                Lanes.Add(lane);
                byJunctionIn[to].Add(lane);
                byJunctionOut[from].Add(lane);
            }
        }

        // Every lane into a junction turns into every lane out of it except straight back.
        for (var j = 0; j < junctions.Count; j++)
        {
            foreach (var lane in byJunctionIn[j])
            {
                var din = Flat(lane.End - lane.PointAt(lane.Length - 1f));
                foreach (var exit in byJunctionOut[j])
                {
                    var dout = Flat(exit.PointAt(1f) - exit.Start);
                    if (Vector3.Dot(din, dout) < -0.9f)
                    {
                        continue;
                    }

                    var turn = new TrafficPath(OnGround(terrain, Curve(lane.End, din, exit.Start, dout)), j, $"{lane.Name}>{exit.Name}") { IsTurn = true };
                    turn.Next.Add(exit);
                    lane.Next.Add(turn);
                    Turns.Add(turn);
                }
            }
        }
    }

    public List<TrafficPath> Lanes { get; } = [];

    /// <summary>True when the city's ground rises and falls, so lanes do too.</summary>
    public bool Hilly { get; }

    public List<TrafficPath> Turns { get; } = [];

    public IReadOnlyList<Vector3> Centres { get; }

    /// <summary>The lane of a bending road, on the right of its way, from stop line to stop line.</summary>
    private static List<Vector3> BendLane(CityLevel level, CityRoad road, bool forward, CityTerrain terrain)
    {
        var centre = level.Centreline(road);
        if (!forward)
        {
            centre.Reverse();
        }

        var lane = CityRoadShape.Offset(centre, CityMetrics.LaneOffset);
        var length = CityRoadShape.Length(lane);
        return [.. CityRoadShape.Trim(lane, CityMetrics.StopLine, length - CityMetrics.StopLine).Select(p => terrain.On(p))];
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    /// <summary>A turn's points set on the ground (a crossing is level, but its lanes may meet it from a grade).</summary>
    private static List<Vector3> OnGround(CityTerrain terrain, List<Vector3> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            points[i] = terrain.On(new Vector2(points[i].X, points[i].Z));
        }

        return points;
    }

    /// <summary>Right of a ground direction (clockwise from above).</summary>
    public static Vector3 Right(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>A quadratic curve from the end of one lane to the start of the next, through where the two lane lines cross.</summary>
    private static List<Vector3> Curve(Vector3 from, Vector3 din, Vector3 to, Vector3 dout)
    {
        Vector3 control;
        var cross = (din.X * dout.Z) - (din.Z * dout.X);
        if (MathF.Abs(cross) < 0.1f)
        {
            control = (from + to) / 2f;
        }
        else
        {
            // from + din·t = to − dout·u, solved on the ground plane.
            var w = to - from;
            var t = ((w.X * dout.Z) - (w.Z * dout.X)) / cross;
            control = from + (din * t);
        }

        var points = new List<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            var u = 1f - t;
            points.Add((u * u * from) + (2f * u * t * control) + (t * t * to));
        }

        return points;
    }
}
