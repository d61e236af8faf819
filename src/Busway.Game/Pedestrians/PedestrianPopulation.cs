using Busway.Platform.Core;
using Busway.Platform.Hosting;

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
