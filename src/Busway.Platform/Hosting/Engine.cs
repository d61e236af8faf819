using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Input;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.Storage;
using Busway.Platform.Threading;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;
using Busway.Platform.UI;

namespace Busway.Platform.Hosting;

/// <summary>
/// One running game: its clock, scenes, objects, services and frame loop. Hosts (headless or the
/// window) own one and call <see cref="Frame"/>; nothing in here is static, so every test can
/// build a fresh one.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _pendingComponentDestroy = [];
    private readonly Dictionary<string, Func<JsonNode?>> _dumpSections = new(StringComparer.Ordinal);
    private double _physicsAccumulator;

    public Engine(EngineOptions options)
    {
        // The engine's own services live in the registry only; the properties below read them
        // from there, so a double swapped in with Services.Set is what every caller gets.
        var log = Services.Set(options.Log ?? new Log());
        Services.Set(options.Store ?? SettingsStore.InMemory(log));
        Services.Set(options.Device ?? new HeadlessDeviceServices(log, options.Version, options.PackageId));
        Services.Set(new RandomService(options.Seed));
        Clock = new Clock { DeviceSource = () => Services.Find<IDeviceServices>() };
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this, options.Catalogue ?? new SceneCatalogue("game"));
        Sequences = new SequenceRunner(Clock, () => Log);
        Tweens = new TweenRunner(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Cameras = new CameraRegistry();
        Screen = new ScreenInfo();
        Services.Set(new MainThreadQueue(() => Log));
        Services.Set(new SoundSystem(this));
        Render = new RenderSettings();
        Services.Set<IPhysicsSystem>(new PhysicsWorld(this));
        Services.AddLazy(() => new InputActions(this));
        Objects = new ObjectIndex(Scenes);
        RegisterDumpSection(MemoryDump.Section, () => MemoryDump.Build(Scenes));
    }

    /// <summary>Every service of this engine, by type: the engine's own and those the game installs.</summary>
    public ServiceRegistry Services { get; } = new();

    public Log Log => Services.Get<Log>();

    public SettingsStore Store => Services.Get<SettingsStore>();

    public IDeviceServices Device => Services.Get<IDeviceServices>();

    public RandomService Random => Services.Get<RandomService>();

    public Clock Clock { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public CameraRegistry Cameras { get; }

    public ScreenInfo Screen { get; }

    public MainThreadQueue MainThread => Services.Get<MainThreadQueue>();

    public SoundSystem Sound => Services.Get<SoundSystem>();

    public RenderSettings Render { get; }

    /// <summary>The physics the frame steps (the engine's <see cref="PhysicsWorld"/> unless a test swapped in another); null when removed.</summary>
    public IPhysicsSystem? Physics => Services.Find<IPhysicsSystem>();

    /// <summary>The named input actions, made (and loaded from the store) on first use.</summary>
    public InputActions InputActions => Services.Get<InputActions>();

    /// <summary>How far the frame is between the last fixed step and the next (0..1); drawing interpolates by it.</summary>
    public double PhysicsStepFraction => Clock.FixedDeltaTime > 0 ? Math.Clamp(_physicsAccumulator / Clock.FixedDeltaTime, 0d, 1d) : 0d;

    /// <summary>Most fixed steps one frame may run, so a slow frame cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>True while the host has the game paused (focus lost); frames are not stepped then.</summary>
    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Objects by name and tag, components by type, for the lookups below.</summary>
    internal ObjectIndex Objects { get; }

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Creates an object in the scene being built (or the active scene), or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null)
        {
            Scenes.SceneForNewObjects.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        Lifecycle.RefreshHierarchy(obj);
        return obj;
    }

    /// <summary>Builds a template's tree; its behaviours get their early start step together once it is complete.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            var obj = template.Build(this, parent);
            if (parent is not null && obj.Transform.Parent != parent)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            return obj;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            var obj = Instantiate(template, parent);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy)
        {
            return;
        }

        obj.PendingDestroy = true;
        _pendingDestroy.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        _pendingComponentDestroy.Add(component);
    }

    /// <summary>Destroys at once (level-building commands and scene unloads).</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        // Leave the hierarchy first so every component gets its disable call before any destroy call.
        var parent = obj.Transform.Parent;
        obj.IsDestroyed = true;
        Lifecycle.RefreshHierarchy(obj);
        DestroyTree(obj);
        if (parent is not null)
        {
            parent.RemoveChildInternal(obj.Transform);
        }
        else
        {
            obj.RootScene?.RemoveRoot(obj);
        }
    }

    public void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        Lifecycle.DestroyComponent(component);
        component.SceneObject.RemoveComponentInternal(component);
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        Objects.Remove(obj);
        foreach (var c in obj.Components)
        {
            Lifecycle.DestroyComponent(c);
        }

        Tweens.KillOwnedBy(obj);
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].SceneObject);
        }
    }

    /// <summary>Moves a root object (with its tree) into the scene that no load touches.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        Scenes.KeepAliveScene.AddRoot(root);
        Lifecycle.RefreshHierarchy(root);
    }

    // ---- finding -------------------------------------------------------------------------

    /// <summary>Every object of the loaded scenes (keep-alive scene last), depth-first in child order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.KeepAliveScene))
        {
            foreach (var root in scene.GetRootObjects())
            {
                foreach (var o in Walk(root, includeInactive))
                {
                    yield return o;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            yield break;
        }

        yield return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            foreach (var o in Walk(obj.Transform.GetChild(i).SceneObject, includeInactive))
            {
                yield return o;
            }
        }
    }

    // The lookups below answer from the object index in time of the number of matches, in the
    // order AllObjects would meet them (first active match in scene order).

    /// <summary>Every live component of type <typeparamref name="T"/> in scene order (enabled ones, unless <paramref name="includeInactive"/>).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Objects.AllOfType(list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/> into a list the caller keeps (cleared first), so nothing is allocated.</summary>
    public int FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Objects.AllOfType(results, includeInactive);
        return results.Count;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Objects.FirstOfType<T>(includeInactive);

    /// <summary>The first active object of that name.</summary>
    public SceneObject? Find(string name) => Objects.FirstByName(name);

    public SceneObject? FindWithTag(string tag) => Objects.FirstByTag(tag);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Objects.AllByTag(tag, list);
        return list;
    }

    // ---- frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, in the documented order.</summary>
    public void Frame(double realDelta)
    {
        if (IsPaused)
        {
            return;
        }

        Clock.Advance(realDelta);
        Log.Frame = Clock.FrameCount;

        // 1. devices → input events (the UI takes what it can; the rest reach the world)
        Input.BeginFrame(this);
        Lifecycle.RunPendingStarts();

        // 2. fixed physics steps
        _physicsAccumulator += Clock.FrameDelta;
        var steps = 0;
        var fixedDt = Clock.FixedDeltaTime;
        while (_physicsAccumulator + 1e-9 >= fixedDt && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= fixedDt;
            steps++;
            Clock.BeginPhysicsStep();
            try
            {
                Lifecycle.RunPass(Lifecycle.Pass.PhysicsStep);
                Physics?.Step(fixedDt);
            }
            finally
            {
                Clock.EndPhysicsStep();
            }
        }

        if (steps == MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator = Math.Min(_physicsAccumulator, fixedDt);
        }

        // 3. starts, then updates
        Lifecycle.RunPendingStarts();
        Lifecycle.RunPass(Lifecycle.Pass.Update);

        // 4. sequences, tweens
        Sequences.Update();
        Tweens.Update();
        Sound.Update();

        // 5. late updates, main-thread queue
        Lifecycle.RunPass(Lifecycle.Pass.LateUpdate);
        MainThread.Drain();
        Ui.Layout();

        // 6. end of frame
        EndOfFrame();
        Store.Update(Clock.RealTimeAsDouble);
    }

    private void EndOfFrame()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                DestroyImmediate(c);
            }
        }

        // Destroys requested by OnDestroy calls run in the same step.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyImmediate(_pendingDestroy[i]);
        }

        _pendingDestroy.Clear();
        Scenes.ProcessEndOfFrame();
    }

    // ---- host notifications --------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        if (paused)
        {
            Lifecycle.Broadcast(static b => b.OnAppPause(true), "OnAppPause");
            IsPaused = true;
        }
        else
        {
            IsPaused = false;
            Lifecycle.Broadcast(static b => b.OnAppPause(false), "OnAppPause");
        }
    }

    /// <summary>Frees what the engine holds outside the managed heap (the physics world's native memory).</summary>
    public void Dispose()
    {
        (Physics as IDisposable)?.Dispose();
        Sound.Shutdown();
    }

    /// <summary>Tells every behaviour the game is quitting and flushes what must be kept.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Lifecycle.Broadcast(static b => b.OnAppQuit(), "OnAppQuit");
        SavedAtQuit = Store.SaveForQuit();
        Log.Flush();
    }

    /// <summary>False when the quit's save could not write every change (the store said which, in one line).</summary>
    public bool SavedAtQuit { get; private set; } = true;

    // ---- state dump ----------------------------------------------------------------------

    /// <summary>Adds a named section to the state dump (the puzzle adds "puzzle").</summary>
    public void RegisterDumpSection(string name, Func<JsonNode?> build) => _dumpSections[name] = build;

    public void UnregisterDumpSection(string name) => _dumpSections.Remove(name);

    public IReadOnlyDictionary<string, Func<JsonNode?>> DumpSections => _dumpSections;
}
