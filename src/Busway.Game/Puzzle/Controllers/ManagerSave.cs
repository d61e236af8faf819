using Busway.Platform.Core;
using Busway.Platform.Scenes;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// Loads puzzle scenes on top of the loaded ones (by build index or by name) and remembers the
/// last one loaded by index, so the player's next Play continues there. It outlives every
/// scene load; each start-screen load adds another one, and each remembers the scene at quit.
/// </summary>
public sealed class ManagerSave : Behaviour
{
    public const string HasGameStartedBeforeKey = "hasGameStartedBefore";
    public const string LastSceneIndexKey = "lastSceneIndex";

    protected override void OnCreate() => Engine.KeepAlive(SceneObject);

    protected override void OnAppQuit() => SaveSceneIndexOnQuit();

    /// <summary>Loads, on top of the loaded scenes, the scene the player should continue with.</summary>
    public void LoadAppropriateScene()
    {
        var store = Engine.Store;
        int index;
        if (store.GetInt(HasGameStartedBeforeKey, 0) != 0)
        {
            // Out of range reads as 1; a level left out at start keeps the player where they were.
            index = LevelPlaces.BuildIndexOf(Engine, store.GetInt(LastSceneIndexKey, 1));
        }
        else
        {
            store.SetInt(HasGameStartedBeforeKey, 1);
            store.Flush();
            index = Engine.Scenes.ActiveScene.BuildIndex + 1;
        }

        LoadAdditiveSceneByIndex(index);
    }

    /// <summary>The level select's pick: load that level on top, as Play loads the one to continue with.</summary>
    public void LoadLevel(int sceneIndex)
    {
        if (!PuzzleProgress.IsUnlocked(Engine, sceneIndex))
        {
            Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0} is locked: win the level before it first.", sceneIndex));
            return;
        }

        if (Engine.Store.GetInt(HasGameStartedBeforeKey, 0) == 0)
        {
            Engine.Store.SetInt(HasGameStartedBeforeKey, 1);
            Engine.Store.Flush();
        }

        LoadAdditiveSceneByIndex(sceneIndex);
    }

    public void LoadCustomAdditiveScene(string sceneName)
    {
        if (IsSceneLoaded(sceneName))
        {
            Engine.Log.Info("⚠️ Scene '" + sceneName + "' is already loaded!");
            return;
        }

        var op = Engine.Scenes.LoadSceneAsync(sceneName, LoadMode.Additive);
        if (op is not null)
        {
            // A load by name leaves "lastSceneIndex" alone: only build indices say where the player is.
            op.Completed += _ => Engine.Log.Info("✅ Additive scene loaded: " + sceneName);
        }
    }

    public void UnloadCustomAdditiveScene(string sceneName)
    {
        if (!IsSceneLoaded(sceneName))
        {
            Engine.Log.Info("⚠️ Scene '" + sceneName + "' is not loaded!");
            return;
        }

        Engine.Scenes.UnloadSceneAsync(sceneName);
        Engine.Log.Info("❌ Unloaded scene: " + sceneName);
    }

    public void UnloadAdditiveSceneByIndex(int sceneIndex)
    {
        var scene = LoadedSceneAt(sceneIndex);
        if (scene is null)
        {
            Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "⚠️ Scene index {0} not loaded!", sceneIndex));
            return;
        }

        Engine.Scenes.UnloadSceneAsync(scene);
        Engine.Log.Info("❌ Scene unloaded: " + scene.Name);
    }

    /// <summary>Remembers the active scene, except the start screen, which is never where a player "was".</summary>
    public void SaveSceneIndexOnQuit()
    {
        var active = Engine.Scenes.ActiveScene;
        var index = active.BuildIndex;

        // A level just won has already stored the one to continue with; closing on its panel keeps that.
        if (Engine.Services.Find<WonLevelScene>() is { } won && won.Scene == active && active.IsLoaded)
        {
            return;
        }

        if (index > 0)
        {
            Engine.Store.SetInt(LastSceneIndexKey, LevelPlaces.StoredIndexOf(Engine, index));
            Engine.Store.Flush();
        }
    }

    private void LoadAdditiveSceneByIndex(int sceneIndex)
    {
        if (LoadedSceneAt(sceneIndex) is not null)
        {
            Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "⚠️ Scene index {0} is already loaded!", sceneIndex));
            return;
        }

        // An index outside the build list is reported by the scene manager, and nothing is stored.
        var op = Engine.Scenes.LoadSceneAsync(sceneIndex, LoadMode.Additive);
        if (op is null)
        {
            return;
        }

        op.Completed += done =>
        {
            Engine.Log.Info("✅ Additive scene loaded: " + done.SceneName);
            Engine.Store.SetInt(LastSceneIndexKey, LevelPlaces.StoredIndexOf(Engine, sceneIndex));
            Engine.Store.Flush();
        };
    }

    private bool IsSceneLoaded(string sceneName)
    {
        foreach (var scene in Engine.Scenes.LoadedScenes)
        {
            if (scene.IsLoaded && scene.Name == sceneName)
            {
                return true;
            }
        }

        return false;
    }

    private Scene? LoadedSceneAt(int buildIndex)
    {
        // The engine's unnamed placeholder scene and the keep-alive scene have no build index (-1).
        if (buildIndex < 0)
        {
            return null;
        }

        foreach (var scene in Engine.Scenes.LoadedScenes)
        {
            if (scene.IsLoaded && scene.BuildIndex == buildIndex)
            {
                return scene;
            }
        }

        return null;
    }
}
