using Busway.Game.Common;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Puzzle;

/// <summary>
/// The passenger puzzle's seam to the host. The puzzle plays from a build list of its own
/// (<see cref="PuzzleCatalogue"/>: the start screen, then one scene per level file), because its
/// scenes move on by build index; so it adds nothing to the game's list, and the host switches to
/// <see cref="CreateBuildList"/> for --puzzle, a plain start, or a puzzle scene named by --scene.
/// It has no services of its own yet and its controllers keep no static fields.
/// </summary>
public sealed class PuzzleFeature : IGameFeature
{
    /// <summary>The puzzle's own build list, from the shipped level files.</summary>
    public static SceneCatalogue CreateBuildList(Log log) => PuzzleCatalogue.Create(log);

    public void RegisterScenes(SceneCatalogue catalogue)
    {
    }

    public void Install(Engine engine)
    {
    }

    public void ResetStatics()
    {
    }
}
