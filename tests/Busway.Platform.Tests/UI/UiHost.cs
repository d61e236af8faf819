/*
 * Builds an engine with a screen of the given size and one canvas, and drives it with simulated
 * pointer events. The pointer helpers push events into the engine's input and then run one frame,
 * so a test can check the outcome once they return. WorldTaps counts the presses that raise
 * FingerDown.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

/// <summary>A fresh engine with one canvas, plus pointer helpers that go through the real input path.</summary>
internal sealed class UiHost
{
    public UiHost(int width = 1280, int height = 720)
    {
        Engine = new Engine(new EngineOptions());
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Canvas = UiFactory.Canvas(Engine, "Canvas");
        Engine.Input.FingerDown += _ => WorldTaps++;
    }

    public Engine Engine { get; }

    public Canvas Canvas { get; }

    public int WorldTaps { get; private set; }

    public void Frame() => Engine.Frame(1 / 60.0);

    public void Tap(Vector2 screen)
    {
        // Press and release are queued together and share one frame, whereas Down and Up run a
        // frame each.
        Engine.Input.PushPointerDown(screen);
        Engine.Input.PushPointerUp(screen);
        Frame();
    }

    public void Down(Vector2 screen)
    {
        Engine.Input.PushPointerDown(screen);
        Frame();
    }

    public void Move(Vector2 screen)
    {
        Engine.Input.PushPointerMove(screen);
        Frame();
    }

    public void Up(Vector2 screen)
    {
        Engine.Input.PushPointerUp(screen);
        Frame();
    }

    /// <summary>A button that counts its clicks.</summary>
    public (Button Button, Func<int> Clicks) CountingButton(Component parent, string label, Placement place)
    {
        // Both lambdas capture this one local, so the returned function reads the live count.
        var clicks = 0;
        var b = UiFactory.Button(parent, label, label, place, () => clicks++);
        return (b, () => clicks);
    }
}
