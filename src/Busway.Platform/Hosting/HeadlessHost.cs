using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Input;

namespace Busway.Platform.Hosting;

/// <summary>
/// Runs the game without a window: every frame advances a fixed delta and nothing sleeps, so
/// tests step minutes of game time in milliseconds. Scripted input goes through the same
/// input path as a player's.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, double frameDelta = 1.0 / 60.0)
    {
        if (frameDelta <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameDelta), "A frame must advance time.");
        }

        Engine = new Engine(options ?? new EngineOptions());
        FrameDelta = frameDelta;
    }

    public Engine Engine { get; }

    public void Dispose() => Engine.Dispose();

    public double FrameDelta { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Engine.Frame(FrameDelta);
        }
    }

    /// <summary>Steps enough frames to cover <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(double seconds) => Step(FramesFor(seconds));

    public int FramesFor(double seconds) => Math.Max(0, (int)Math.Ceiling((seconds / FrameDelta) - 1e-9));

    /// <summary>Steps until <paramref name="condition"/> holds or the time runs out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds)
    {
        var frames = FramesFor(timeoutSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Presses and releases the pointer at the centre of the visible interactable button with that label.</summary>
    public bool Click(string label)
    {
        var button = Engine.Ui.FindButton(label);
        if (button is null)
        {
            return false;
        }

        TapScreen(button.RectTransform.ScreenRect.Center);
        return true;
    }

    /// <summary>A tap at canvas coordinates of the 1280×720 reference, from the top left.</summary>
    public void Tap(float x, float y) => TapScreen(Engine.Ui.CanvasToScreen(new Vector2(x, y)));

    public void TapScreen(Vector2 screen)
    {
        Engine.Input.PushPointerMove(screen);
        Engine.Input.PushPointerDown(screen);
        Step();
        Engine.Input.PushPointerUp(screen);
        Step();
    }

    /// <summary>Taps the screen point of the named active object through the main camera.</summary>
    public bool TapObject(string name)
    {
        var point = ScreenPointOf(Engine, name);
        if (point is null)
        {
            return false;
        }

        TapScreen(point.Value);
        return true;
    }

    public void HoldKey(Key key, double seconds)
    {
        Engine.Input.PushKeyDown(key);
        Step(Math.Max(1, FramesFor(seconds)));
        Engine.Input.PushKeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        Engine.Input.PushText(text);
        Step();
    }

    /// <summary>Where the named object appears on screen, or null when it is missing, hidden or behind the camera.</summary>
    public static Vector2? ScreenPointOf(Engine engine, string name)
    {
        var obj = engine.Find(name);
        var camera = engine.Cameras.Main;
        if (obj is null || camera is null)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(obj.Transform.Position);
        return p.Z <= 0 ? null : new Vector2(p.X, p.Y);
    }
}
