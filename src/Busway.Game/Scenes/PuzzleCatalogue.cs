using Busway.Game.Scenes.PuzzleFlow;
using Busway.Platform.Scenes;

namespace Busway.Game.Scenes;

/// <summary>
/// The puzzle's own build list, for the puzzle played as a game of its own: index 0 is the
/// start screen, indices 1..N the levels.
/// </summary>
public static class PuzzleCatalogue
{
    public const string ListName = "puzzle";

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
}
