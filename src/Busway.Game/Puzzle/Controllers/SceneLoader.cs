using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The buttons of a level's complete, fail and time-out panels: on to the next scene, back to
/// the start screen, or the same level again. Each replaces every loaded scene.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public void LoadNextScene()
    {
        var next = Engine.Scenes.ActiveScene.BuildIndex + 1;
        if (next >= Engine.Scenes.Catalogue.Count)
        {
            // After the last level the game starts over at the first level, not at the start screen.
            Engine.Log.Info("All scenes are completed");
            next = 1;
        }

        // Moving on is where the player now is: remember it as a quit would, so Home and then
        // Play continue at this level instead of the one Play last loaded.
        if (Engine.Scenes.LoadScene(next))
        {
            Engine.Store.SetInt(ManagerSave.LastSceneIndexKey, LevelPlaces.StoredIndexOf(Engine, next));
            Engine.Store.Flush();
        }
    }

    /// <summary>This loader's level is the last of the build list.</summary>
    public bool IsLastLevel => OwnBuildIndex + 1 >= Engine.Scenes.Catalogue.Count;

    /// <summary>The level was won in <paramref name="seconds"/>: store it, and the level to continue with, at once.</summary>
    public void RecordWin(float seconds) => PuzzleProgress.RecordWin(Engine, OwnBuildIndex, seconds);

    // The level this loader belongs to, even while the start screen is the active scene.
    private int OwnBuildIndex => SceneObject.Scene is { BuildIndex: > 0 } own ? own.BuildIndex : Engine.Scenes.ActiveScene.BuildIndex;

    public void ReturnToStartScreen() => Engine.Scenes.LoadScene(0);

    public void ReloadScene() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);
}
