using System.Numerics;

namespace Busway.Game.Pedestrians;

/// <summary>One pavement path of a level: its waypoints in walking order and whether it loops.</summary>
public sealed record PedestrianPathData(IReadOnlyList<Vector3> Waypoints, bool Looped, bool ReversePath = false)
{
    /// <summary>
    /// A path as a level file stores it: points on the ground (x, z) at <paramref name="height"/>.
    /// A path that ends where it began is a loop (the repeated point is dropped); any other is open.
    /// </summary>
    public static PedestrianPathData FromGround(IReadOnlyList<Vector2> points, float height)
    {
        ArgumentNullException.ThrowIfNull(points);
        var count = points.Count;
        var looped = count > 2 && Vector2.DistanceSquared(points[0], points[count - 1]) < 1e-6f;
        var waypoints = new Vector3[looped ? count - 1 : count];
        for (var i = 0; i < waypoints.Length; i++)
        {
            waypoints[i] = new Vector3(points[i].X, height, points[i].Y);
        }

        return new PedestrianPathData(waypoints, looped);
    }
}
