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
        return Create(engine, OnGround(engine, level.PedestrianPaths, DrivingLayers.WheelMask, CityMetrics.KerbHeight), bus, active);
    }

    /// <summary>
    /// Stored ground points (x, z) given the height of what they stand on: a pavement's top, or the
    /// road on a crossing (the highest surface below knee height, so a bench or a bin is walked
    /// past, not over). Where nothing is hit the walker walks at <paramref name="fallbackHeight"/>.
    /// </summary>
    public static IReadOnlyList<PedestrianPathData> OnGround(Engine engine, IReadOnlyList<IReadOnlyList<Vector2>> paths, int groundMask, float fallbackHeight)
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
            var grounded = new Vector3[path.Waypoints.Count];
            for (var i = 0; i < grounded.Length; i++)
            {
                var p = path.Waypoints[i];
                hits.Clear();
                world.RaycastAll(new Ray(new Vector3(p.X, Knee, p.Z), -Vector3.UnitY), hits, Knee + 1f, groundMask, hitTriggers: false);
                var y = float.NegativeInfinity;
                foreach (var hit in hits)
                {
                    if (hit.Point.Y <= Knee - 0.01f)
                    {
                        y = MathF.Max(y, hit.Point.Y);
                    }
                }

                grounded[i] = new Vector3(p.X, float.IsFinite(y) ? y : fallbackHeight, p.Z);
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
