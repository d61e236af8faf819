using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Storage;

namespace Busway.Bench;

/// <summary>
/// One engine frame on a menu screen once it is shown: layout, hit-testing under the pointer and
/// the keyboard focus, with the pointer moving and a focus key pressed now and then. The garage
/// frame includes its 3D turntable and orbit camera.
/// </summary>
[MemoryDiagnoser]
public class MenuScreenBenchmarks
{
    private Engine _engine = null!;
    private int _frame;

    [Params(SceneNames.MainMenu, SceneNames.LevelSelection, SceneNames.Garage, SceneNames.Profile, SceneNames.Settings)]
    public string Screen { get; set; } = SceneNames.MainMenu;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log();
        var store = SettingsStore.InMemory(log);
        store.SetInt(ProgressKeys.permission, 1);
        store.SetInt(ProgressKeys.Unlockedlevels, 3);
        _engine = new Engine(new EngineOptions { Log = log, Store = store, Catalogue = GameCatalogue.Create() });
        _engine.Screen.Width = 1280;
        _engine.Screen.Height = 720;
        GameCatalogue.Install(_engine);
        _engine.Scenes.LoadSceneNow(Screen);
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        var input = _engine.Input;
        input.PushPointerMove(new System.Numerics.Vector2(200f + (_frame % 800), 300f + (_frame % 200)));
        if (_frame % 30 == 0)
        {
            input.PushKeyDown(Key.Right);
        }
        else if (_frame % 30 == 1)
        {
            input.PushKeyUp(Key.Right);
        }

        _engine.Frame(1 / 60.0);
    }
}

/// <summary>
/// Cold start of the built game to its splash in a window (under the display the run has), and a
/// bare raylib window opening and closing for comparison, each as a fresh process. Needs a
/// display and the Release build of the game beside this repository.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ColdStartBenchmarks
{
    private string _game = null!;
    private string _script = null!;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Busway.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("run from inside the repository");
        }

        _game = Path.Combine(root, "src", "Busway.Desktop", "bin", "Release", "net10.0", "busway.dll");
        _script = Path.Combine(Path.GetTempPath(), "busway-coldstart.txt");
        File.WriteAllLines(_script, ["wait-for \"City Bus Driver\" 10", "quit"]);
        _data = Directory.CreateTempSubdirectory("busway-coldstart-").FullName;
    }

    /// <summary>Process start to the splash on screen, then quit.</summary>
    [Benchmark]
    public void GameToSplash() => Run("--scene", "Splash", "--data-dir", _data, "--script", _script);

    /// <summary>A .NET process that starts and exits (the runtime's own share of a cold start).</summary>
    [Benchmark]
    public void DotnetProcess() => Run("--version");

    /// <summary>A bare raylib window with the game's two fonts, first frame drawn, then closed, as its own process: the baseline.</summary>
    [Benchmark(Baseline = true)]
    public void BareRaylibWindow() => Run("--bare-window-start");

    private void Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(_game);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }
}
