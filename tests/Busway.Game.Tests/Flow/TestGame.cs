/*
 * Runs the game without a window for the other tests and wraps the steps they repeat: click,
 * press, step, look up. The constructor and Restart both go through Start, which builds a new log,
 * store and engine on the same data folder, loads the scene and steps one frame. Engine, Store and
 * Scene read through the current Host, so a reference a test took before Restart belongs to the
 * run that ended.
 */
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Storage;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Flow;

/// <summary>
/// The whole game headless on a real settings file in its own data folder, started at a screen.
/// <see cref="Restart"/> quits (flushing the store as the game does), drops the engine and starts
/// a fresh one on the same folder, so what survives is only what reached the disk.
/// </summary>
internal sealed class TestGame : IDisposable
{
    /// <summary>
    /// True only when the constructor made the folder itself; a folder passed in belongs to the
    /// caller and is left on disk.
    /// </summary>
    private readonly bool _ownsDir;

    public TestGame(string? scene = null, int memoryMegabytes = 8000, string? dataDir = null)
    {
        _ownsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("busway-menus-").FullName;
        MemoryMegabytes = memoryMegabytes;
        Host = Start(scene);
    }

    public string DataDir { get; }

    public int MemoryMegabytes { get; }

    public HeadlessHost Host { get; private set; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// Replaced at each start, so Lines holds the log of the current run only, and a line found
    /// after Restart was written by the new run.
    /// </summary>
    public CaptureLogSink Captured { get; private set; } = new();

    public IEnumerable<string> Lines => Captured.Lines.Select(l => l.Text);

    public SettingsStore Store => Engine.Store;

    public string Scene => Engine.Scenes.ActiveScene.Name;

    /// <summary>Quits this run and starts the game again on the same data folder.</summary>
    public void Restart(string? scene = null)
    {
        // Quit comes before Dispose because it flushes the store; the new run then reads the same
        // folder from disk. Dispose of this class does not call Quit.
        Engine.Quit();
        Host.Dispose();
        Host = Start(scene);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Click(string label)
    {
        // Fails the test at once with the buttons that are visible, so a misspelt label or a wrong
        // screen can be told apart from the message.
        Assert.True(Host.Click(label), $"no button '{label}' on {Scene}; buttons: {string.Join(", ", Engine.Ui.VisibleButtons().Select(b => b.Label))}");
        Host.Step();
    }

    public void Press(Key key)
    {
        // Key down and key up each get a frame of their own, so one Press costs two frames and the
        // next Press of the same key counts as new.
        Engine.Input.PushKeyDown(key);
        Host.Step();
        Engine.Input.PushKeyUp(key);
        Host.Step();
    }

    /// <summary>
    /// Compares the whole text, case included: "68 km/h" is not found by asking for "68".
    /// </summary>
    public bool Shows(string text) => Engine.Ui.VisibleTexts().Any(t => t.Value == text);

    public T Find<T>()
        where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {Scene}");

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir)
        {
            // A file still held open must not fail a test that has already passed, so an
            // IOException here only leaves the temporary folder behind.
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private HeadlessHost Start(string? scene)
    {
        var log = new Log();
        Captured = new CaptureLogSink();
        // The sink is added before the store is opened, so what the store logs while reading its
        // file is captured too.
        log.AddSink(Captured);
        var store = SettingsStore.Open(DataDir, log);
        var host = new HeadlessHost(new EngineOptions
        {
            Log = log,
            Store = store,
            Device = new MemoryDevice(new HeadlessDeviceServices(log, "0.1", "com.busway.citybus"), MemoryMegabytes),
            Catalogue = GameCatalogue.Create(),
        });
        // The size is set before the scene loads, so its layout starts from 1280×720. A test that
        // wants another size changes it afterwards and steps.
        host.Engine.Screen.Width = 1280;
        host.Engine.Screen.Height = 720;
        GameCatalogue.Install(host.Engine);
        // Without a name the game begins at the first scene of the catalogue, as a plain start
        // would. An unknown name loads nothing and fails the assertion.
        if (scene is null)
        {
            host.Engine.Scenes.LoadSceneNow(0);
        }
        else
        {
            Assert.NotNull(host.Engine.Scenes.LoadSceneNow(scene));
        }

        // One frame runs before the caller gets the host, so the scene is already up when the
        // constructor or Restart returns.
        host.Step();
        return host;
    }

    /// <summary>The headless device with the system memory the test chooses.</summary>
    internal sealed class MemoryDevice(HeadlessDeviceServices inner, int megabytes) : IDeviceServices
    {
        public int TargetFrameRate { get => inner.TargetFrameRate; set => inner.TargetFrameRate = value; }

        public bool ScreenNeverSleeps { get => inner.ScreenNeverSleeps; set => inner.ScreenNeverSleeps = value; }

        public IReadOnlyList<string> QualityNames => inner.QualityNames;

        public int QualityLevel { get => inner.QualityLevel; set => inner.QualityLevel = value; }

        public int SystemMemoryMegabytes => megabytes;

        /// <summary>
        /// Reported as unreachable whatever the inner device says; apart from this and the memory
        /// size, the members pass straight through to it.
        /// </summary>
        public NetworkReachability InternetReachability => NetworkReachability.NotReachable;

        public string Version => inner.Version;

        public string PackageId => inner.PackageId;

        public IReadOnlyList<string> OpenedUrls => inner.OpenedUrls;

        public event Action? Vibrated
        {
            add => inner.Vibrated += value;
            remove => inner.Vibrated -= value;
        }

        public event Action? QuitRequested
        {
            add => inner.QuitRequested += value;
            remove => inner.QuitRequested -= value;
        }

        public void Vibrate() => inner.Vibrate();

        public bool OpenUrl(string url) => inner.OpenUrl(url);

        public void Quit() => inner.Quit();
    }
}
