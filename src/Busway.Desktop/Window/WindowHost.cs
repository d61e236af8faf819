using Busway.Platform.Core;
using Busway.Platform.Scripting;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>The native window: runs the engine's frames and draws them.</summary>
public sealed class WindowHost : IScreenshotTaker, IDisposable
{
    private readonly Engine _engine;
    private readonly WindowOptions _options;
    private readonly List<(string Path, Action<bool> Done)> _shots = [];

    public WindowHost(Engine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>False (with a message for the player) when there is no display to open a window on.</summary>
    public static bool TryCheckDisplay(out string message)
    {
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            message = "busway: no display found (DISPLAY is not set). Run with --headless, or under a virtual display: xvfb-run -a busway";
            return false;
        }

        message = string.Empty;
        return true;
    }

    public void TakeScreenshot(string path, Action<bool> done) => _shots.Add((path, done));

    /// <summary>Runs until the window closes, the game quits, or <paramref name="beforeFrame"/> returns an exit code.</summary>
    public int Run(Func<int?> beforeFrame)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Busway");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("busway: the window could not be opened. Run with --headless, or under xvfb-run.");
            return 1;
        }

        Raylib.SetTargetFPS(_engine.Clock.TargetFrameRate);
        int? exit = null;
        while (exit is null && !Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            exit = beforeFrame();
            if (exit is not null)
            {
                break;
            }

            _engine.Screen.Width = Raylib.GetScreenWidth();
            _engine.Screen.Height = Raylib.GetScreenHeight();
            _engine.Frame(_options.FixedStep ?? Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(135, 190, 235, 255));
            var y = 20;
            foreach (var text in _engine.Ui.VisibleTexts())
            {
                Raylib.DrawText(text.Value, 20, y, 20, Color.Black);
                y += 24;
            }

            Raylib.EndDrawing();
            foreach (var (path, done) in _shots)
            {
                var image = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                done(ok);
            }

            _shots.Clear();
        }

        _engine.Quit();
        return exit ?? 0;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }
}
