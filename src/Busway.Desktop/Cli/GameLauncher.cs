using System.Diagnostics;
using System.Reflection;
using Busway.Desktop.Window;
using Busway.Game;
using Busway.Game.Demo;
using Busway.Game.Pedestrians;
using Busway.Game.Puzzle;
using Busway.Game.Settings;
using Busway.Platform.Core;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scripting;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Busway.Platform.Vehicles;

namespace Busway.Desktop.Cli;

/// <summary>Sets up the data folder, log, store and engine, then runs the game headless or in the window.</summary>
public sealed class GameLauncher(TextWriter stdout, TextWriter stderr)
{
    public const int ExitNoDisplay = 3;
    public const string PackageId = GameCatalogue.PackageId;

    /// <summary>How long a host waiting for a script's next line sleeps before it looks for a quit signal again.</summary>
    private static readonly TimeSpan SignalCheck = TimeSpan.FromMilliseconds(50);

    public static string Version =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public int Launch(LaunchOptions o)
    {
        if (o.DrawBench is { } seconds)
        {
            if (!WindowHost.TryCheckDisplay(out var why))
            {
                stderr.WriteLine(why);
                return ExitNoDisplay;
            }

            return DrawBenchmark.Run(seconds);
        }

        if (!o.Headless && !WindowHost.TryCheckDisplay(out var message))
        {
            stderr.WriteLine(message);
            return ExitNoDisplay;
        }

        ScriptSource? source = null;
        if (o.Script is { } scriptPath)
        {
            if (scriptPath == "-")
            {
                source = ScriptSource.FromStream(Console.In);
            }
            else if (Directory.Exists(scriptPath))
            {
                stderr.WriteLine($"busway: the script {scriptPath} is a folder, not a file");
                return ScriptRunner.ExitBadScript;
            }
            else
            {
                try
                {
                    source = ScriptSource.FromFile(scriptPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"busway: cannot read the script {scriptPath}: {e.Message}");
                    return ScriptRunner.ExitBadScript;
                }
            }
        }

        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(o.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"busway: cannot use the data folder {o.DataDir}: {e.Message}");
            return BuswayCommandLine.ExitBadUsage;
        }

        var log = new Log();
        log.AddSink(new StderrLogSink(stderr));
        using var file = FileLogSink.InDataDirectory(dataDir);
        log.AddSink(file);
        log.Info($"Busway {Version} starting {(o.Headless ? "headless" : "in a window")}; data in {dataDir}");
        if (o.Headless)
        {
            return StartEngine(o, log, dataDir) is { } engine ? RunHeadless(engine, source, o) : BuswayCommandLine.ExitBadUsage;
        }

        // The engine, its scenes and the start scene are built on a worker while the window opens.
        // A scene asked for by name is waited for first, so a wrong name ends the run before any
        // window shows.
        var starting = Task.Run(() => StartEngine(o, log, dataDir));
        if (o.Scene is not null && starting.GetAwaiter().GetResult() is null)
        {
            return BuswayCommandLine.ExitBadUsage;
        }

        return RunWindow(starting, source, o);
    }

    /// <summary>The store, the engine with the game installed and its start scene loaded; null (said on standard error) when there is no such scene.</summary>
    private Engine? StartEngine(LaunchOptions o, Log log, string dataDir)
    {
        var store = SettingsStore.Open(dataDir, log);
        IDeviceServices device = o.Headless
            ? new HeadlessDeviceServices(log, Version, PackageId)
            : new DesktopDeviceServices(log, Version, PackageId);
        var engine = new Engine(new EngineOptions
        {
            Log = log,
            Store = store,
            Device = device,
            Catalogue = GameCatalogue.Create(),
            Seed = o.Seed ?? (ulong)Stopwatch.GetTimestamp(),
            Version = Version,
            PackageId = PackageId,
        });
        engine.Services.Set(o.Services.ToOptions(dataDir));
        GameCatalogue.Install(engine);
        if (o.Autopilot)
        {
            engine.Services.Get<IVehicleController>().Autopilot = true;
        }

        if (o.DebugDraw)
        {
            engine.Services.Get<PedestrianDebugOptions>().ShowOverlay = true;
        }

        // A plain start plays the whole game from its start-up scene; --puzzle keeps the puzzle as a
        // game of its own, and so does --scene naming a puzzle scene: the puzzle's scenes move on by
        // build index, so they run from the puzzle's own list.
        var gameScenes = engine.Scenes.Catalogue;
        var puzzle = o.Puzzle || (!o.Demo && o.Scene is not null && gameScenes.IndexOf(o.Scene) < 0);
        if (puzzle)
        {
            engine.Scenes.Catalogue = PuzzleFeature.CreateBuildList(log);
        }

        if (!o.Headless)
        {
            engine.Services.Set<IDisplayMode>(new WindowDisplayMode());
        }

        var startScene = o.Demo ? DemoScene.Name : o.Scene;

        // An unknown name is the command line's mistake: one line naming every scene, no error in the log.
        var known = startScene is null || engine.Scenes.Catalogue.IndexOf(startScene) >= 0;
        var started = !known ? null
            : startScene is not null ? engine.Scenes.LoadSceneNow(startScene)
            : puzzle ? engine.Scenes.LoadSceneNow(0)
            : engine.Scenes.LoadSceneNow(GameCatalogue.StartScene);
        if (started is null)
        {
            var names = o.Puzzle ? engine.Scenes.Catalogue.Names : gameScenes.Names.Concat(engine.Scenes.Catalogue.Names).Distinct();
            stderr.WriteLine($"busway: there is no scene '{startScene}'. Scenes: {string.Join(", ", names)}");
            return null;
        }

        return engine;
    }

    private int RunHeadless(Engine engine, ScriptSource? source, LaunchOptions o)
    {
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        var runner = source is null ? null : new ScriptRunner(engine, source, new ScriptRunnerOptions
        {
            ScreenshotDir = o.ScreenshotDir,
            Output = stdout,

            // A failure reaches standard error once, as the log's own error line.
            Errors = TextWriter.Null,

            // Headless frames never follow the wall clock, so a piped script runs in lockstep:
            // while the program at the other end decides, no frame passes.
            Lockstep = source.IsLive,
        });
        var dt = o.FixedStep ?? 1.0 / 60.0;

        // Without a script nobody is waiting for the result, so keep to the wall clock instead of spinning.
        var paced = runner is null && o.FixedStep is null;
        using var signals = new QuitSignals();
        var clock = Stopwatch.StartNew();
        // Unpaced frames would outrun the services' worker threads: let their work take no frames.
        var work = paced ? null : engine.Services.Find<BackgroundWork>();
        int exit = 0;
        try
        {
            while (!engine.QuitRequested)
            {
                if ((QuitOnSignal(engine, signals) ?? runner?.BeforeFrame()) is { } code)
                {
                    exit = code;
                    break;
                }

                if (runner is { HoldsFrame: true })
                {
                    // Asleep until the next line, waking now and then to see to a quit signal.
                    runner.WaitForInput(SignalCheck);
                    continue;
                }

                work?.WaitIdle(TimeSpan.FromSeconds(30));
                engine.Frame(dt);
                if (paced)
                {
                    var ahead = (engine.Clock.RealTimeAsDouble - clock.Elapsed.TotalSeconds) * 1000;
                    if (ahead > 1)
                    {
                        Thread.Sleep((int)ahead);
                    }
                }
            }
        }
        finally
        {
            engine.Quit();

            // A run that ends at once (a bad script line) must not leave service work writing into the data folder.
            engine.Services.Find<BackgroundWork>()?.WaitIdle(TimeSpan.FromSeconds(5));
        }

        return exit;
    }

    private int RunWindow(Task<Engine?> starting, ScriptSource? source, LaunchOptions o)
    {
        // The window's fonts and sound device start loading now, beside the engine.
        using var window = new WindowHost(new WindowOptions
        {
            FixedStep = o.FixedStep,
            ScriptDriven = source is not null,
            ScreenshotDir = o.ScreenshotDir,
        });
        using var signals = new QuitSignals();
        var opened = window.Open();
        var engine = starting.GetAwaiter().GetResult();
        if (engine is null)
        {
            return BuswayCommandLine.ExitBadUsage;
        }

        try
        {
            if (!opened)
            {
                return 1;
            }

            window.Attach(engine);

            // With a fixed step the window's frames do not follow the wall clock either.
            var lockstep = source is { IsLive: true } && o.FixedStep is not null;
            var runner = source is null ? null : new ScriptRunner(engine, source, new ScriptRunnerOptions
            {
                Screenshots = window,
                ScreenshotDir = o.ScreenshotDir,
                Output = stdout,
                Errors = TextWriter.Null,
                Lockstep = lockstep,
            });

            // In lockstep the services' worker threads take no frames either, as headless, so the
            // run follows from its input and seed and not from how fast the workers were.
            var work = lockstep ? engine.Services.Find<BackgroundWork>() : null;
            return window.Run(
                () =>
                {
                    var code = QuitOnSignal(engine, signals) ?? runner?.BeforeFrame();
                    if (code is null && runner is { HoldsFrame: false })
                    {
                        work?.WaitIdle(TimeSpan.FromSeconds(30));
                    }

                    return code;
                },
                runner);
        }
        finally
        {
            engine.Quit();

            // A run that ends at once (a bad script line) must not leave service work writing into the data folder.
            engine.Services.Find<BackgroundWork>()?.WaitIdle(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>The window's fullscreen switch for the settings screen (F11 does the same).</summary>
    private sealed class WindowDisplayMode : IDisplayMode
    {
        public bool IsFullscreen => Raylib_cs.Raylib.IsWindowFullscreen();

        public void SetFullscreen(bool fullscreen)
        {
            if (fullscreen == IsFullscreen)
            {
                return;
            }

            if (fullscreen)
            {
                var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
                Raylib_cs.Raylib.SetWindowSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
                Raylib_cs.Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib_cs.Raylib.ToggleFullscreen();
                Raylib_cs.Raylib.SetWindowSize(1280, 720);
            }
        }
    }

    /// <summary>The exit code once a quit signal came (said once in the log); the quit itself is the caller's normal one.</summary>
    private static int? QuitOnSignal(Engine engine, QuitSignals signals)
    {
        if (!signals.Requested)
        {
            return null;
        }

        engine.Log.Info($"{signals.Name} received; saving and quitting");
        return signals.ExitCode;
    }
}
