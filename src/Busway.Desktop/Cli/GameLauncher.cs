using System.Diagnostics;
using System.Reflection;
using Busway.Desktop.Window;
using Busway.Game;
using Busway.Game.Demo;
using Busway.Game.Pedestrians;
using Busway.Game.Puzzle;
using Busway.Game.Settings;
using Busway.Platform.Audio;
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

    /// <summary>The run ended but its last changes could not be saved (a full disk, a read-only data folder).</summary>
    public const int ExitNotSaved = 4;

    /// <summary>A data file the game ships with (the bus catalogue) is damaged; nothing was read from the store.</summary>
    public const int ExitBadContent = 5;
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

        if (OpenScript(o.Script, out var source) is { } badScript)
        {
            return badScript;
        }

        if (ResolveDataDirectory(o.DataDir, out var dataDir) is { } badFolder)
        {
            return badFolder;
        }

        // Opened before anything runs, so a capture that cannot be written ends the run at once.
        if (OpenCapture(o.AudioCapture, out var capture) is { } badCapture)
        {
            return badCapture;
        }

        using var captureFile = capture;
        var log = new Log();
        log.AddSink(new StderrLogSink(stderr));
        using var file = FileLogSink.InDataDirectory(dataDir);
        log.AddSink(file);
        log.Info($"Busway {Version} starting {(o.Headless ? "headless" : "in a window")}; data in {dataDir}");
        if (capture is not null)
        {
            log.Info($"Audio: capturing the mix to {capture.Path} at {capture.SampleRate} Hz");
        }

        // Before the store is opened: the stored choice of bus is checked against the catalogue.
        if (GameContent.Fault() is { } fault)
        {
            log.Error($"Busway cannot start: {fault}");
            return ExitBadContent;
        }
        if (o.Headless)
        {
            return StartEngine(o, log, dataDir, capture) is { } engine ? RunHeadless(engine, source, o) : BuswayCommandLine.ExitBadUsage;
        }

        // The engine, its scenes and the start scene are built on a worker while the window opens.
        // A scene asked for by name is waited for first, so a wrong name ends the run before any
        // window shows.
        var starting = Task.Run(() => StartEngine(o, log, dataDir, capture: null));
        if (o.Scene is not null && starting.GetAwaiter().GetResult() is null)
        {
            return BuswayCommandLine.ExitBadUsage;
        }

        return RunWindow(starting, source, o, capture);
    }

    /// <summary>The script to run (standard input for "-"), or null for none; an exit code (said on standard error) when it cannot be read.</summary>
    private int? OpenScript(string? scriptPath, out ScriptSource? source)
    {
        source = null;
        if (scriptPath is null)
        {
            return null;
        }

        if (scriptPath == "-")
        {
            source = ScriptSource.FromStream(Console.In);
            return null;
        }

        if (Directory.Exists(scriptPath))
        {
            stderr.WriteLine($"busway: the script {scriptPath} is a folder, not a file");
            return ScriptRunner.ExitBadScript;
        }

        try
        {
            source = ScriptSource.FromFile(scriptPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"busway: cannot read the script {scriptPath}: {e.Message}");
            return ScriptRunner.ExitBadScript;
        }
    }

    /// <summary>The data folder to use; an exit code (said on standard error) when it cannot be used.</summary>
    private int? ResolveDataDirectory(string? asked, out string dataDir)
    {
        try
        {
            dataDir = DataDirectory.Resolve(asked);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"busway: cannot use the data folder {asked}: {e.Message}");
            dataDir = string.Empty;
            return BuswayCommandLine.ExitBadUsage;
        }
    }

    /// <summary>The audio capture file, created now, or null for none; an exit code (said on standard error) when it cannot be written.</summary>
    private int? OpenCapture(string? capturePath, out WavCapture? capture)
    {
        capture = null;
        if (capturePath is null)
        {
            return null;
        }

        if (Directory.Exists(capturePath))
        {
            stderr.WriteLine($"busway: the audio capture {capturePath} is a folder, not a file");
            return BuswayCommandLine.ExitBadUsage;
        }

        try
        {
            capture = WavCapture.Create(capturePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"busway: cannot write the audio capture {capturePath}: {e.Message}");
            return BuswayCommandLine.ExitBadUsage;
        }
    }

    /// <summary>The store, the engine with the game installed and its start scene loaded; null (said on standard error) when there is no such scene.</summary>
    private Engine? StartEngine(LaunchOptions o, Log log, string dataDir, WavCapture? capture)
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

        // Headless there is no device: the frames clock the mixer, from the first scene on. The
        // window plugs in its own backend (device or frames) when it gets the engine.
        if (capture is not null)
        {
            engine.Sound.Backend = MixerSoundBackend.FrameClocked(new SoundMixer(capture.SampleRate), () => engine.Clock.RealDeltaTime, capture);
        }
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

                // A quit signal ends the wait at once; work that outlasts the bound no longer holds frames.
                if (work is not null && !work.WaitIdle(TimeSpan.FromSeconds(30), signals.Token) && !signals.Requested)
                {
                    engine.Log.Error("services: work off the main thread is still running after 30 s; frames no longer wait for it");
                    work = null;
                }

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
            engine.Services.Find<BackgroundWork>()?.WaitIdle(QuitWait(signals));

            // The capture gets its last frame's samples and its final header.
            engine.Sound.Shutdown();
        }

        return Unsaved(engine, exit);
    }

    private int RunWindow(Task<Engine?> starting, ScriptSource? source, LaunchOptions o, WavCapture? capture)
    {
        // The window's fonts and sound device start loading now, beside the engine.
        using var window = new WindowHost(new WindowOptions
        {
            FixedStep = o.FixedStep,
            ScriptDriven = source is not null,
            ScreenshotDir = o.ScreenshotDir,
            AudioCapture = capture,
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
            return Unsaved(engine, window.Run(
                () =>
                {
                    var code = QuitOnSignal(engine, signals) ?? runner?.BeforeFrame();
                    if (code is null && runner is { HoldsFrame: false })
                    {
                        work?.WaitIdle(TimeSpan.FromSeconds(30), signals.Token);
                    }

                    return code;
                },
                runner));
        }
        finally
        {
            engine.Quit();

            // A run that ends at once (a bad script line) must not leave service work writing into the data folder.
            engine.Services.Find<BackgroundWork>()?.WaitIdle(QuitWait(signals));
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

    /// <summary>A run that would end well but lost its last changes says so in its exit code (the store said what, in one line).</summary>
    private static int Unsaved(Engine engine, int exit) => exit == 0 && !engine.SavedAtQuit ? ExitNotSaved : exit;

    /// <summary>How long quitting waits for service work: short after a signal, which asked to be quick.</summary>
    private static TimeSpan QuitWait(QuitSignals signals) => TimeSpan.FromSeconds(signals.Requested ? 0.5 : 5);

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
