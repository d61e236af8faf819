using System.Diagnostics;
using System.Numerics;
using Busway.Desktop.Audio;
using Busway.Desktop.Input;
using Busway.Desktop.Window.Drawing;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scripting;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// The native window: runs the engine's frames, feeds it mouse and keyboard as the player's
/// input, draws the scene and the UI, pauses on focus loss, shakes the view on vibration and
/// takes screenshots of drawn frames for scripts.
/// </summary>
public sealed class WindowHost : IScreenshotTaker, IDisposable
{
    private const float ShakeSeconds = 0.35f;

    // A screen that has looked the same for this many frames, with no input, stops being redrawn
    // (the engine still runs every frame, so the first change or press is drawn in the next one);
    // it is still redrawn this often in case the window system lost what it showed.
    private const int StillFramesBeforeRest = 20;
    private const double RestRedrawSeconds = 1.0;

    private readonly WindowOptions _options;
    private readonly List<(string Path, Action<bool> Done)> _shots = [];
    private readonly Task<FontSet.Rasterised?> _fonts;
    private readonly Task<bool> _audio;
    private Engine _engine = null!;
    private DeviceInput? _input;
    private Renderer3D? _renderer;
    private UiRenderer? _ui;
    private float _shake;
    private int _appliedFrameRate = int.MinValue;
    private bool _opened;
    private bool _audioOpen;
    private bool _disposed;
    private long _lastSignature;
    private int _stillFrames;
    private double _sinceDrawn = RestRedrawSeconds;

    /// <summary>
    /// Starts what the window needs that takes a while and no graphics context (the fonts' glyphs,
    /// the sound device) on workers; <see cref="Open"/> opens the window itself and
    /// <see cref="Attach"/> hands it the engine, which may be built meanwhile.
    /// </summary>
    public WindowHost(WindowOptions options)
    {
        _options = options;
        _fonts = FontSet.BeginLoading();
        _audio = Task.Run(SoundDevice.Open);
    }

    /// <summary>False (with a message for the player) when there is no display to open a window on.</summary>
    public static bool TryCheckDisplay(out string message) => DisplayCheck.TryOpen(out message);

    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created). The
    /// script runner has already placed relative paths under the screenshot folder.
    /// </summary>
    public void TakeScreenshot(string path, Action<bool> done) => _shots.Add((path, done));

    /// <summary>
    /// Runs until the window closes, the game quits, or <paramref name="beforeFrame"/> returns an
    /// exit code. While <paramref name="script"/> holds the frame (lockstep), no game frame runs.
    /// </summary>
    public int Run(Func<int?> beforeFrame, ScriptRunner? script = null)
    {
        if (_ui is null)
        {
            throw new InvalidOperationException("The window runs once it is open and has its engine.");
        }

        int? exit = null;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            exit = beforeFrame();
            if (exit is not null)
            {
                break;
            }

            if (script is { HoldsFrame: true })
            {
                Hold(script, clock);
                last = clock.Elapsed.TotalSeconds;
                continue;
            }

            ApplyFrameRate();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }

            UpdateFocus();
            _engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
            _engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
            // Timed here rather than by raylib, which only counts frames it drew.
            var now = clock.Elapsed.TotalSeconds;
            var realDelta = (float)(now - last);
            last = now;
            var input = false;
            if (!_engine.IsPaused)
            {
                PollInput();
                var state = _engine.Input;
                input = state.HasQueuedEvents || state.PointerHeld || state.HeldKeys.Count > 0;
                _engine.Frame(_options.FixedStep ?? realDelta);
            }

            if (AtRest(input, realDelta))
            {
                Rest(clock, now);
                continue;
            }

            _sinceDrawn = 0;
            DrawFrame(realDelta);
        }

        _engine.Quit();
        return exit ?? 0;
    }

    /// <summary>True when this frame would look exactly like the last ones and nobody touched anything.</summary>
    private bool AtRest(bool input, float realDelta)
    {
        var signature = FrameSignature.Of(_engine, _engine.Cameras.Main);
        var same = signature == _lastSignature && !input && _shake <= 0f && !Raylib.IsWindowResized();
        _lastSignature = signature;
        _stillFrames = same ? _stillFrames + 1 : 0;
        _sinceDrawn += realDelta;
        return _stillFrames > StillFramesBeforeRest && _shots.Count == 0 && _sinceDrawn < RestRedrawSeconds;
    }

    /// <summary>
    /// One turn of the loop while a lockstep script keeps the game's frames still: the window
    /// keeps answering the system (its events are polled, so it can be moved, resized or closed),
    /// draws the unchanged game for a screenshot, after a resize or now and then, and otherwise
    /// sleeps until the script's next line comes, for at most a display frame.
    /// </summary>
    private void Hold(ScriptRunner script, Stopwatch clock)
    {
        var start = clock.Elapsed.TotalSeconds;
        _engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        var shot = _shots.Count > 0;
        if (shot || Raylib.IsWindowResized() || _sinceDrawn >= RestRedrawSeconds)
        {
            _sinceDrawn = 0;
            DrawFrame(0f);
        }
        else
        {
            Raylib.PollInputEvents();
        }

        // After a screenshot the script goes on at once; otherwise nothing will until a line comes.
        if (!shot)
        {
            script.WaitForInput(TimeSpan.FromSeconds(1.0 / 60.0));
        }

        _sinceDrawn += clock.Elapsed.TotalSeconds - start;
    }

    /// <summary>Keeps window events coming without drawing, then sleeps out the rest of the frame.</summary>
    private void Rest(Stopwatch clock, double frameStart)
    {
        Raylib.PollInputEvents();
        var target = _appliedFrameRate > 0 ? _appliedFrameRate : 60;
        var left = (1.0 / target) - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }

    /// <summary>Opens the window and its renderer; false (said on standard error) when it cannot.</summary>
    public bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Busway");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("busway: the window could not be opened. Run with --headless, or under xvfb-run.");
            return false;
        }

        _opened = true;
        Raylib.SetWindowMinSize(320, 180);
        try
        {
            _renderer = new Renderer3D();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"busway: {e.Message}");
            return false;
        }

        return true;
    }

    /// <summary>Gives the open window its engine: the fonts are uploaded, input and sound connected.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.Device.Vibrated += OnVibrated;
        _ui = new UiRenderer(engine.Log.Info, _fonts);
        _input = new DeviceInput(engine);
        engine.Sound.Backend = SoundDevice.CreateBackend(engine.Log, _audio.GetAwaiter().GetResult(), _options.AudioCapture, () => engine.Clock.RealDeltaTime);
        _audioOpen = true;
    }

    private void ApplyFrameRate()
    {
        var target = _engine.Clock.TargetFrameRate;
        if (target != _appliedFrameRate)
        {
            _appliedFrameRate = target;
            Raylib.SetTargetFPS(target <= 0 ? 0 : target);
        }
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Fullscreen at the monitor's own size, not a stretched 1280×720.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_options.Width, _options.Height);
        }
    }

    private void UpdateFocus()
    {
        if (_options.ScriptDriven)
        {
            return;
        }

        var away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (away != _engine.IsPaused)
        {
            _engine.SetPaused(away);
            _engine.Sound.SetPaused(away);
        }
    }

    private void PollInput() => _input?.Poll();

    private void DrawFrame(float realDelta)
    {
        Raylib.BeginDrawing();
        var camera = _engine.Cameras.Main;
        if (camera is not null)
        {
            _renderer!.Draw(_engine, camera, ShakeOffset(realDelta));
        }
        else
        {
            Raylib.ClearBackground(Renderer3D.ToRl(_engine.Render.SkyHorizonColor));
        }

        _ui!.Draw(_engine);
        if (_engine.IsPaused)
        {
            DrawPaused();
        }

        if (_shots.Count > 0)
        {
            // Read the back buffer before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            SaveShots();
        }

        Raylib.EndDrawing();
    }

    private void DrawPaused()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 24, 150));
        var size = 64f * _engine.Ui.Scale;
        var text = "Paused";
        var m = _ui!.Fonts.Measure(text, size, bold: true);
        _ui.Fonts.Draw(text, new Vector2((w - m.X) / 2f, (h - m.Y) / 2f), size, Raylib_cs.Color.White, bold: true);
    }

    private void SaveShots()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in _shots)
            {
                var ok = false;
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }

                    ok = Raylib.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    _engine.Log.Error($"window: screenshot {path} could not be written: {e.Message}");
                }

                done(ok);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _shots.Clear();
        }
    }

    // The device service has already logged what a phone would do; the window answers with a shake.
    private void OnVibrated() => _shake = ShakeSeconds;

    private Vector3 ShakeOffset(float realDelta)
    {
        if (_shake <= 0f)
        {
            return Vector3.Zero;
        }

        _shake = MathF.Max(0f, _shake - realDelta);
        var strength = 0.12f * (_shake / ShakeSeconds);
        var t = (float)Raylib.GetTime() * 60f;
        return new Vector3(MathF.Sin(t * 1.3f), MathF.Sin((t * 1.7f) + 1f), MathF.Sin((t * 1.1f) + 2f)) * strength;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_audioOpen)
        {
            _engine.Device.Vibrated -= OnVibrated;
            _engine.Sound.Shutdown();
            _audioOpen = false;
        }
        else if (_audio.GetAwaiter().GetResult())
        {
            // A window that never got its engine leaves no sound device open behind it.
            Raylib.CloseAudioDevice();
        }

        if (_opened)
        {
            _ui?.Dispose();
            _renderer?.Dispose();
            Raylib.CloseWindow();
            _opened = false;
        }
    }
}
