/*
 * Keeps the list of loaded scenes and swaps them by running builders from the current catalogue.
 * Requests are checked against the catalogue or the loaded list at once, then wait in a
 * single-load slot or a list of operations. ProcessEndOfFrame empties the slot first and then runs
 * the operations that are due, while LoadSceneNow skips the queue. Both routes end in Unload and
 * Build, which change the loaded list and raise the events for it. New objects belong to the scene
 * being built, or to the active scene when no builder runs.
 */
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;

namespace Busway.Platform.Scenes;

/// <summary>
/// Loads scenes from the current catalogue. A single load replaces every loaded scene at the
/// end of the frame; asynchronous loads and unloads complete at the end of a later frame.
/// Objects kept alive across loads live in a scene of their own that no load touches.
/// </summary>
public sealed class SceneManager
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneOperation> _pending = [];
    /// <summary>
    /// Holds one request, so a second LoadScene in the same frame replaces the first.
    /// </summary>
    private (int Index, string Name)? _pendingSingle;
    /// <summary>
    /// Set only while Build runs a builder; it takes precedence over the active scene in
    /// SceneForNewObjects.
    /// </summary>
    private Scene? _building;
    private Scene? _active;

    internal SceneManager(Engine engine, SceneCatalogue catalogue)
    {
        _engine = engine;
        Catalogue = catalogue;
        // Never added to _loaded, so unloading cannot reach it and SetActiveScene refuses it.
        KeepAliveScene = new Scene(KeepAliveSceneName, -1) { IsLoaded = true };
        // Until the first load, objects go into an empty scene of no build list.
        _active = new Scene(string.Empty, -1) { IsLoaded = true };
        _loaded.Add(_active);
    }

    private Log Log => _engine.Log;

    public SceneCatalogue Catalogue { get; set; }

    public Scene KeepAliveScene { get; }

    public Scene ActiveScene => _active!;

    /// <summary>Loaded scenes, not counting the keep-alive scene.</summary>
    public int SceneCount => _loaded.Count;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene GetSceneAt(int index) => _loaded[index];

    /// <summary>
    /// Gives the earliest loaded match, or null; additive loads can put the same name in the list
    /// more than once.
    /// </summary>
    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    internal Scene SceneForNewObjects => _building ?? _active!;

    public event Action<Scene, LoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene>? ActiveSceneChanged;

    /// <summary>
    /// Returns true without raising the event when the scene is already active. A scene still being
    /// built is refused, as its IsLoaded is false until its builder ends.
    /// </summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            Log.Error($"Cannot make {scene} active: it is not loaded.");
            return false;
        }

        if (_active != scene)
        {
            _active = scene;
            ActiveSceneChanged?.Invoke(scene);
        }

        return true;
    }

    /// <summary>Replaces every loaded scene with this one at the end of the frame.</summary>
    public bool LoadScene(string name) => QueueSingle(Resolve(name));

    public bool LoadScene(int buildIndex) => QueueSingle(Resolve(buildIndex));

    public SceneOperation? LoadSceneAsync(string name, LoadMode mode = LoadMode.Single) => QueueAsync(Resolve(name), mode);

    public SceneOperation? LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single) => QueueAsync(Resolve(buildIndex), mode);

    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Error($"Cannot unload scene '{name}': it is not loaded.");
            return null;
        }

        return UnloadSceneAsync(scene);
    }

    public SceneOperation? UnloadSceneAsync(int buildIndex)
    {
        var scene = _loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);
        if (scene is null)
        {
            Log.Error($"Cannot unload scene {buildIndex}: no scene of that build index is loaded.");
            return null;
        }

        return UnloadSceneAsync(scene);
    }

    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            Log.Error($"Cannot unload {scene}: it is not loaded.");
            return null;
        }

        // The scene stays loaded until the operation runs. The mode passed here does not steer
        // that, because ProcessEndOfFrame tests IsUnload before Mode.
        var op = new SceneOperation(scene.Name, scene.BuildIndex, unload: true, LoadMode.Additive)
        {
            Scene = scene,
            ReadyFrame = _engine.Clock.FrameCount + 1,
        };
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads at once, replacing the loaded scenes (host start-up and tests).</summary>
    public Scene? LoadSceneNow(string name)
    {
        var target = Resolve(name);
        // An unknown name is turned away before anything is unloaded, so the current scenes
        // survive a failed request.
        return target is null ? null : LoadSingleNow(target.Value.Index);
    }

    public Scene? LoadSceneNow(int buildIndex)
    {
        var target = Resolve(buildIndex);
        return target is null ? null : LoadSingleNow(target.Value.Index);
    }

    private (int Index, string Name)? Resolve(string name)
    {
        var index = Catalogue.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the {Catalogue.Name} build list; nothing was loaded.");
            return null;
        }

        return (index, name);
    }

    private (int Index, string Name)? Resolve(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Catalogue.Count)
        {
            var range = Catalogue.Count == 0 ? "it is empty" : $"it holds 0 to {Catalogue.Count - 1}";
            Log.Error($"Scene index {buildIndex} is not in the {Catalogue.Name} build list ({range}); nothing was loaded.");
            return null;
        }

        return (buildIndex, Catalogue.NameAt(buildIndex));
    }

    private bool QueueSingle((int Index, string Name)? target)
    {
        if (target is null)
        {
            return false;
        }

        _pendingSingle = target;
        return true;
    }

    private SceneOperation? QueueAsync((int Index, string Name)? target, LoadMode mode)
    {
        if (target is null)
        {
            return null;
        }

        // Due one frame on: queued in frame 10, it is skipped at the end of frame 10 and runs at
        // the end of frame 11.
        var op = new SceneOperation(target.Value.Name, target.Value.Index, unload: false, mode)
        {
            ReadyFrame = _engine.Clock.FrameCount + 1,
        };
        _pending.Add(op);
        return op;
    }

    /// <summary>End-of-frame step: the queued single load, then every asynchronous operation that is due.</summary>
    internal void ProcessEndOfFrame()
    {
        if (_pendingSingle is { } single)
        {
            // Cleared before the load, so a LoadScene call made by a builder or event handler
            // stays queued for the next pass.
            _pendingSingle = null;
            LoadSingleNow(single.Index);
        }

        if (_pending.Count == 0)
        {
            return;
        }

        var frame = _engine.Clock.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.ReadyFrame > frame)
            {
                continue;
            }

            // Removed before it runs, and the index steps back because the following operation
            // moves into this place. Operations queued by callbacks land at the end of the list
            // and wait for their own frame.
            _pending.RemoveAt(i--);
            if (op.IsUnload)
            {
                // An earlier load or a second unload request may have removed the scene already;
                // the operation then only completes.
                if (op.Scene is not null && _loaded.Contains(op.Scene))
                {
                    Unload(op.Scene);
                }
            }
            else if (op.Mode == LoadMode.Single)
            {
                op.Scene = LoadSingleNow(op.BuildIndex);
            }
            else
            {
                op.Scene = Build(op.BuildIndex, LoadMode.Additive);
            }

            op.Complete();
        }
    }

    private Scene? LoadSingleNow(int index)
    {
        // Runs backwards because Unload removes each scene from this list.
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            Unload(_loaded[i], replacing: true);
        }

        return Build(index, LoadMode.Single);
    }

    private Scene Build(int index, LoadMode mode)
    {
        var scene = new Scene(Catalogue.NameAt(index), index);
        // Listed before its builder runs, so lookups by name can find it while IsLoaded is still
        // false.
        _loaded.Add(scene);
        // Saved and put back afterwards, so a build started inside another builder returns new
        // objects to the outer scene.
        var previousBuilding = _building;
        _building = scene;
        var lifecycle = _engine.Lifecycle;
        lifecycle.BeginBatch();
        try
        {
            Catalogue.BuilderAt(index)(_engine, scene);
        }
        catch (Exception e)
        {
            // A failed builder does not undo the load: the scene stays with whatever roots it got,
            // and the events below still fire.
            Log.Error($"Scene '{scene.Name}' failed to build: {e}");
        }
        finally
        {
            scene.IsLoaded = true;
            _building = previousBuilding;
            // Walks a copy, so roots may be added or removed during the refresh. The batch closes
            // only after every root in the copy is refreshed.
            foreach (var root in scene.GetRootObjects().ToArray())
            {
                lifecycle.RefreshHierarchy(root);
            }

            lifecycle.EndBatch();
        }

        // An additive load leaves the active scene alone unless that one is no longer loaded. The
        // switch comes before SceneLoaded, so its handlers already see the new active scene.
        if (mode == LoadMode.Single || _active is null || !_active.IsLoaded)
        {
            _active = scene;
            ActiveSceneChanged?.Invoke(scene);
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene, bool replacing = false)
    {
        var roots = scene.GetRootObjects().ToArray();
        // Destroys a copy of the roots, last created first.
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            _engine.DestroyImmediate(roots[i]);
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
        if (_active == scene && !replacing)
        {
            _active = _loaded.Count > 0 ? _loaded[0] : null;
            if (_active is null)
            {
                // Keep somewhere for new objects to go.
                _active = new Scene(string.Empty, -1) { IsLoaded = true };
                _loaded.Add(_active);
            }

            ActiveSceneChanged?.Invoke(_active);
        }
    }
}
