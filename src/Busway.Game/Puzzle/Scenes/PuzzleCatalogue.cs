using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// The puzzle's own build list, for the puzzle played as a game of its own: index 0 is the
/// start screen, indices 1..N the levels, one per level file in file-name order. A level file
/// that does not load is reported once and left out; the game goes on with the others.
/// </summary>
public static class PuzzleCatalogue
{
    public const string ListName = "puzzle";

    /// <summary>The start screen and every good level of <paramref name="levelFolder"/> (default: the shipped levels).</summary>
    public static SceneCatalogue Create(Log log, string? levelFolder = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folder = levelFolder ?? PuzzleLevelLoader.ShippedDirectory;
        if (!Directory.Exists(folder))
        {
            log.Error($"No puzzle levels: the level folder {folder} does not exist.");
        }

        // Each level's place among the files as shipped, damaged ones included: what the stored
        // progress counts in, so a file left out does not shift the player (see LevelPlaces).
        var shipped = PuzzleLevelLoader.LevelFiles(folder).Select(Path.GetFileName).ToList();
        var levels = new List<(string Name, SceneBuilder Build)>();
        var placeOf = new List<int> { 0 };
        var names = new HashSet<string>(StringComparer.Ordinal) { PuzzleStartScene.Name };
        foreach (var (path, data) in PuzzleLevelLoader.LoadDirectory(folder, log))
        {
            // Scenes are named after their files, which are unique in a folder; only a level file
            // called like the start screen could clash.
            var name = Path.GetFileNameWithoutExtension(path);
            if (!names.Add(name))
            {
                log.Error($"Puzzle level left out: {Path.GetFileName(path)}: its scene name '{name}' is taken.");
                continue;
            }

            levels.Add((name, (engine, _) => BuildLevel(engine, data)));
            placeOf.Add(shipped.IndexOf(Path.GetFileName(path)) + 1);
        }

        var catalogue = new SceneCatalogue(ListName);
        var places = new LevelPlaces(catalogue, placeOf, shipped.Count);

        // Whichever scene of the list a run starts with puts the places where the controllers look.
        SceneBuilder Placed(SceneBuilder build) => (engine, scene) =>
        {
            engine.Services.Set(places);
            build(engine, scene);
        };

        catalogue.Add(PuzzleStartScene.Name, Placed(PuzzleStartScene.Build));
        foreach (var (name, build) in levels)
        {
            catalogue.Add(name, Placed(build));
        }

        return catalogue;
    }

    /// <summary>The start screen followed by the given level scenes, in that order.</summary>
    public static SceneCatalogue Create(IEnumerable<(string Name, SceneBuilder Build)> levels)
    {
        var catalogue = new SceneCatalogue(ListName);
        PuzzleStartScene.Register(catalogue);
        foreach (var (name, build) in levels)
        {
            catalogue.Add(name, build);
        }

        return catalogue;
    }

    /// <summary>
    /// One level scene: the level with its panels, and the SceneLoader their buttons (and the Back
    /// key) call. Every load builds from a fresh copy, so nothing a played level changed carries
    /// into a retry.
    /// </summary>
    public static void BuildLevel(Engine engine, PuzzleLevelData data)
    {
        var loader = engine.Create("SceneLoader").AddComponent(new SceneLoader());
        var ending = PuzzleEnding.Build(engine, loader.SceneObject, loader.LoadNextScene, loader.ReturnToStartScreen);
        var hooks = new PuzzleHooks
        {
            // After the last level the ending comes first; its Play again moves on as Next would.
            Next = () =>
            {
                if (loader.IsLastLevel)
                {
                    ending.Show();
                }
                else
                {
                    loader.LoadNextScene();
                }
            },
            Retry = loader.ReloadScene,
            Home = loader.ReturnToStartScreen,
            Won = loader.RecordWin,
        };
        var root = PuzzleLevelBuilder.Build(engine, data.Clone(), null, hooks);
        var level = PuzzleLevel.Of(root)!;
        PuzzlePause.Build(engine, loader, () => level.Buses.isLevelCompleted || level.CompletePanel.ActiveSelf || level.FailPanel.ActiveSelf || level.TimeOutPanel.ActiveSelf || ending.IsShowing);
    }
}
