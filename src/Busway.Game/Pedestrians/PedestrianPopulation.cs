using System.Numerics;
using Busway.Game.City;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;

namespace Busway.Game.Pedestrians;

/// <summary>
/// Puts a level's pedestrians into the scene being built: one <see cref="PathPeople"/> per stored
/// path under "Pedestrian Paths", and the "PopulationManager" object with the walker templates,
/// the paths, the bus it keeps the crowd around, and the debug overlay (off).
/// </summary>
public static class PedestrianPopulation
{
    public const string ManagerName = "PopulationManager";

    public const string PathsName = "Pedestrian Paths";

    /// <summary>
    /// The driving scene's hook: the city's stored paths set down on its pavements and roads, and
    /// the manager around <paramref name="bus"/>, the bus being driven. Call it once the city is built.
    /// </summary>
    public static PopulationManager ForCity(Engine engine, CityLevel level, Transform bus, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Create(engine, OnGround(engine, level.PedestrianPaths, DrivingLayers.WheelMask, CityMetrics.KerbHeight, CityTerrain.Of(level).HeightAt), bus, active);
    }

    private static List<Vector3> Densify(IReadOnlyList<Vector3> points, bool looped, float step)
    {
        var result = new List<Vector3>();
        for (var i = 0; i < points.Count; i++)
        {
            result.Add(points[i]);
            if (i + 1 == points.Count && !looped)
            {
                break;
            }

            var next = points[(i + 1) % points.Count];
            var n = (int)MathF.Ceiling(Vector3.Distance(points[i], next) / step);
            for (var k = 1; k < n; k++)
            {
                result.Add(Vector3.Lerp(points[i], next, k / (float)n));
            }
        }

        return result;
    }

    /// <summary>
    /// Stored ground points (x, z) given the height of what they stand on: a pavement's top, or the
    /// road on a crossing (the highest surface below knee height, so a bench or a bin is walked
    /// past, not over). Where nothing is hit the walker walks at <paramref name="fallbackHeight"/>.
    /// On a hilly city <paramref name="ground"/> gives the ground's height, which all of that is above.
    /// </summary>
    public static IReadOnlyList<PedestrianPathData> OnGround(Engine engine, IReadOnlyList<IReadOnlyList<Vector2>> paths, int groundMask, float fallbackHeight, Func<Vector2, float>? ground = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(paths);
        const float Knee = 0.45f;
        var world = engine.PhysicsWorld();
        var hits = new List<RaycastHit>();
        var result = new List<PedestrianPathData>(paths.Count);
        foreach (var points in paths)
        {
            var path = PedestrianPathData.FromGround(points, fallbackHeight);
            // Over hills a straight walk between far points would cut into a rise or float over a
            // dip, so the path gets a point every few metres, each set on the ground.
            var source = ground is null ? path.Waypoints : Densify(path.Waypoints, path.Looped, 4f);
            var grounded = new Vector3[source.Count];
            for (var i = 0; i < grounded.Length; i++)
            {
                var p = source[i];
                var baseY = ground?.Invoke(new Vector2(p.X, p.Z)) ?? 0f;
                hits.Clear();
                world.RaycastAll(new Ray(new Vector3(p.X, baseY + Knee, p.Z), -Vector3.UnitY), hits, Knee + 1f, groundMask, hitTriggers: false);
                var y = float.NegativeInfinity;
                foreach (var hit in hits)
                {
                    if (hit.Point.Y <= baseY + Knee - 0.01f)
                    {
                        y = MathF.Max(y, hit.Point.Y);
                    }
                }

                grounded[i] = new Vector3(p.X, float.IsFinite(y) ? y : baseY + fallbackHeight, p.Z);
            }

            result.Add(path with { Waypoints = grounded });
        }

        return result;
    }

    /// <summary>
    /// Builds the paths and the manager. With <paramref name="active"/> false the manager's object
    /// waits hidden, and starts when the level's start shows it.
    /// </summary>
    public static PopulationManager Create(Engine engine, IReadOnlyList<PedestrianPathData> paths, Transform? player, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(paths);
        var root = engine.Create(PathsName);
        var built = new List<PathPeople>(paths.Count);
        for (var i = 0; i < paths.Count; i++)
        {
            var data = paths[i];
            var path = engine.Create("Path " + (i + 1), root.Transform).AddComponent(new PathPeople { looped = data.Looped, reversePath = data.ReversePath });
            foreach (var point in data.Waypoints)
            {
                path.AddWaypoint(point);
            }

            built.Add(path);
        }

        var holder = engine.Create(ManagerName);
        holder.SetActive(active);
        var manager = holder.AddComponent(new PopulationManager { player = player, paths = built, walkerTemplates = WalkerTemplates.Create() });
        holder.AddComponent(new PedestrianDebugDraw { manager = manager });
        return manager;
    }
}
