using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Input;

/// <summary>
/// Pointer, keys and typed text for the current frame. Hosts push device events at any time;
/// they are applied in order at the start of the next frame, where the UI gets first claim on
/// pointer presses and only unclaimed presses are raised as <see cref="FingerDown"/>.
/// </summary>
public sealed class InputState
{
    private enum EventKind : byte
    {
        PointerMove,
        PointerDown,
        PointerUp,
        KeyDown,
        KeyUp,
        Text,
    }

    private readonly record struct Event(EventKind Kind, Vector2 Position, Key Key, string? Text);

    private readonly Queue<Event> _queue = new();
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame (whether or not the UI took it).</summary>
    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The last press of this frame was taken by the UI.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>A press that no UI element took; the puzzle's taps subscribe here.</summary>
    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerUp;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public IReadOnlyCollection<Key> HeldKeys => _held;

    // ---- host side -------------------------------------------------------------------------

    public void PushPointerMove(Vector2 screen) => _queue.Enqueue(new Event(EventKind.PointerMove, screen, Key.None, null));

    public void PushPointerDown(Vector2 screen) => _queue.Enqueue(new Event(EventKind.PointerDown, screen, Key.None, null));

    public void PushPointerUp(Vector2 screen) => _queue.Enqueue(new Event(EventKind.PointerUp, screen, Key.None, null));

    public void PushKeyDown(Key key) => _queue.Enqueue(new Event(EventKind.KeyDown, default, key, null));

    public void PushKeyUp(Key key) => _queue.Enqueue(new Event(EventKind.KeyUp, default, key, null));

    public void PushText(string text) => _queue.Enqueue(new Event(EventKind.Text, default, Key.None, text));

    public bool HasQueuedEvents => _queue.Count > 0;

    internal void BeginFrame(Engine engine)
    {
        _down.Clear();
        _up.Clear();
        _typed.Clear();
        PointerPressed = false;
        PointerReleased = false;

        // A press and its release in one frame still count as both; everything else applies in order.
        while (_queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case EventKind.PointerMove:
                    PointerPosition = e.Position;
                    engine.Ui.PointerMove(e.Position, PointerHeld);
                    break;
                case EventKind.PointerDown:
                    PointerPosition = e.Position;
                    PointerHeld = true;
                    PointerPressed = true;
                    PointerOverUi = engine.Ui.PointerDown(e.Position);
                    if (!PointerOverUi)
                    {
                        FingerDown?.Invoke(new Finger(0, e.Position));
                    }

                    break;
                case EventKind.PointerUp:
                    PointerPosition = e.Position;
                    PointerHeld = false;
                    PointerReleased = true;
                    var taken = engine.Ui.PointerUp(e.Position);
                    if (!taken)
                    {
                        FingerUp?.Invoke(new Finger(0, e.Position));
                    }

                    break;
                case EventKind.KeyDown:
                    if (_held.Add(e.Key))
                    {
                        _down.Add(e.Key);
                    }

                    engine.Ui.KeyDown(e.Key);
                    break;
                case EventKind.KeyUp:
                    if (_held.Remove(e.Key))
                    {
                        _up.Add(e.Key);
                    }

                    break;
                case EventKind.Text:
                    _typed.Append(e.Text);
                    engine.Ui.TextTyped(e.Text!);
                    break;
            }
        }

        TypedText = _typed.ToString();
    }
}
