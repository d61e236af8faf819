using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Puzzle.Scenes;

/// <summary>
/// A headless game over a small build list: "Start" (a ManagerSave) and levels "L1".."L4", each
/// holding only a SceneLoader, so the scene flow is tested without any level content.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public const int LevelCount = 4;

    public string DataDir => _dataDir;

    private readonly string _dataDir;
    private readonly bool _ownsDataDir;

    /// <param name="stored">Settings on disk before the game starts.</param>
    public FlowHost(SceneCatalogue? catalogue = null, params (string Key, int Value)[] stored)
        : this(catalogue, Directory.CreateTempSubdirectory("busway-flow-").FullName, owns: true, stored)
    {
    }

    private FlowHost(SceneCatalogue? catalogue, string dataDir, bool owns, (string Key, int Value)[] stored)
    {
        _dataDir = dataDir;
        _ownsDataDir = owns;
        var log = new Log();
        Captured = new CaptureLogSink();
        log.AddSink(Captured);
        var store = SettingsStore.Open(_dataDir, log);
        foreach (var (key, value) in stored)
        {
            store.SetInt(key, value);
        }

        store.FlushAndWait();
        Host = new HeadlessHost(new EngineOptions { Log = log, Store = store, Catalogue = catalogue ?? StubCatalogue() });
        GameCatalogue.Install(Host.Engine);
        Engine.Screen.Width = 1280;
        Engine.Screen.Height = 720;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CaptureLogSink Captured { get; }

    public IEnumerable<string> Lines => Captured.Lines.Select(l => l.Text);

    public static SceneCatalogue StubCatalogue()
    {
        var catalogue = new SceneCatalogue("flow test");
        catalogue.Add("Start", (e, _) => e.Create("ManagerSave").AddComponent(new ManagerSave()));
        for (var i = 1; i <= LevelCount; i++)
        {
            catalogue.Add("L" + i, (e, _) => e.Create("SceneLoader").AddComponent(new SceneLoader()));
        }

        return catalogue;
    }

    /// <summary>Where the game is: the loaded scenes by name, the active one last.</summary>
    public string Where => string.Join(",", Engine.Scenes.LoadedScenes.Select(s => s.Name)) + " active " + Engine.Scenes.ActiveScene.Name;

    public ManagerSave ManagerSave => Engine.FindObjectsOfType<ManagerSave>().Last();

    public SceneLoader SceneLoader => Engine.FindObjectOfType<SceneLoader>()!;

    public int? Stored(string key) => Engine.Store.HasKey(key) ? Engine.Store.GetInt(key) : null;

    /// <summary>The value as a fresh start would read it from disk: what has been flushed.</summary>
    public int? OnDisk(string key)
    {
        // Saves are written by a worker; what counts is what they have put on disk.
        Engine.Store.WaitForSaves();
        var fresh = SettingsStore.Open(_dataDir, new Log());
        return fresh.HasKey(key) ? fresh.GetInt(key) : null;
    }

    /// <summary>The next start of the game on the same data folder (this one must have quit); dispose this one last.</summary>
    public FlowHost Restart(SceneCatalogue catalogue) => new(catalogue, _dataDir, owns: false, []);

    public void Dispose()
    {
        if (!_ownsDataDir)
        {
            return;
        }

        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left behind does no harm.
        }
    }
}
