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

    public void ReturnToStartScreen() => Engine.Scenes.LoadScene(0);

    public void ReloadScene() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);
}
