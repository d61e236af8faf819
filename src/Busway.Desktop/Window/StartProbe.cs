using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// The yardstick for start-up time: a bare raylib window that loads the game's two fonts the way
/// the game loaded them before it drew them on a worker (one after the other, on this thread),
/// draws one frame with a line of text, says so on standard output and closes. The start
/// benchmark times it against the game reaching its first frame.
/// </summary>
internal static class StartProbe
{
    public const string Argument = "--bare-window-start";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Busway");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        using (var fonts = new FontSet(_ => { }))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            fonts.Draw("Busway", new Vector2(40, 40), 64, Raylib_cs.Color.White, bold: true);
            fonts.Draw("Passenger Puzzle", new Vector2(40, 120), 32, Raylib_cs.Color.White);
            Raylib.EndDrawing();

            // The benchmark times the start up to this line.
            Console.Out.WriteLine("first frame");
            Console.Out.Flush();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
