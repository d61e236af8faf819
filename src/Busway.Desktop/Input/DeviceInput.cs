using System.Numerics;
using System.Text;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Raylib_cs;
using static Busway.Platform.Input.InputActions;

namespace Busway.Desktop.Input;

/// <summary>
/// Turns raylib's devices into the engine's input events, once per window frame before the
/// engine's frame: the mouse acts as a finger, keys go down and up on edges, typed text goes
/// as text, and gamepads feed the named actions.
/// </summary>
public sealed class DeviceInput
{
    /// <summary>raylib tracks four gamepads.</summary>
    private const int Gamepads = 4;

    // Keys whose auto-repeat matters (holding backspace in a text entry).
    private static readonly Key[] Repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private readonly Engine _engine;
    private readonly bool[] _held;
    private readonly bool[,] _triggerSeenRest = new bool[Gamepads, 2];
    private readonly StringBuilder _typed = new();
    private Vector2? _lastMouse;
    private bool _mouseHeld;
    private bool _polled;

    public DeviceInput(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _held = new bool[KeyMap.Table.Count];

        // Made now so stored bindings are read (and any bad one reported) at start-up.
        Actions = engine.InputActions;
    }

    /// <summary>The engine's named actions (the same as <c>engine.InputActions</c>).</summary>
    public InputActions Actions { get; }

    public void Poll()
    {
        if (!_polled)
        {
            // raylib closes the window on Escape by default (and opening the window sets that
            // again); here Escape is the Back key, so quitting stays with the window's close button.
            Raylib.SetExitKey(KeyboardKey.Null);
            _polled = true;
        }

        PollMouse();
        PollKeys();
        PollText();
        PollGamepads();
    }

    private void PollMouse()
    {
        var input = _engine.Input;
        var position = Raylib.GetMousePosition();
        if (_lastMouse != position)
        {
            _lastMouse = position;
            input.PushPointerMove(position);
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _mouseHeld)
        {
            _mouseHeld = down;
            if (down)
            {
                input.PushPointerDown(position);
            }
            else
            {
                input.PushPointerUp(position);
            }
        }
    }

    private void PollKeys()
    {
        var input = _engine.Input;
        var table = KeyMap.Table;
        for (var i = 0; i < table.Count; i++)
        {
            var (key, raylibKeys) = table[i];
            var down = false;
            var repeat = false;
            foreach (var k in raylibKeys)
            {
                down |= Raylib.IsKeyDown(k);
                repeat |= Raylib.IsKeyPressedRepeat(k);
            }

            if (down != _held[i])
            {
                _held[i] = down;
                if (down)
                {
                    input.PushKeyDown(key);
                }
                else
                {
                    input.PushKeyUp(key);
                }
            }
            else if (down && repeat && Array.IndexOf(Repeating, key) >= 0)
            {
                // Another down while held reaches the UI (one more backspace) without a new press edge.
                input.PushKeyDown(key);
            }
        }

        // A key pressed and let go between two frames never shows as down; the press queue still has it.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyMap.ByCode.TryGetValue(code, out var key))
            {
                var i = IndexOf(key);
                if (i >= 0 && !_held[i])
                {
                    input.PushKeyDown(key);
                    input.PushKeyUp(key);
                }
            }
        }
    }

    private void PollText()
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && c != 0x7F)
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        if (_typed.Length > 0)
        {
            _engine.Input.PushText(_typed.ToString());
        }
    }

    private void PollGamepads()
    {
        var actions = Actions;
        actions.BeginGamepadFrame();
        actions.ClearGamepad();
        var any = false;
        for (var pad = 0; pad < Gamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                _triggerSeenRest[pad, 0] = false;
                _triggerSeenRest[pad, 1] = false;
                continue;
            }

            any = true;
            foreach (var (ours, raylib) in PadMap.Buttons)
            {
                if (Raylib.IsGamepadButtonDown(pad, raylib))
                {
                    actions.SetGamepadButton(ours, true);
                }
            }

            foreach (var (ours, raylib) in PadMap.Axes)
            {
                var raw = Raylib.GetGamepadAxisMovement(pad, raylib);
                float value;
                if (ours is PadAxis.LeftTrigger or PadAxis.RightTrigger)
                {
                    ref var seen = ref _triggerSeenRest[pad, ours == PadAxis.LeftTrigger ? 0 : 1];
                    value = PadMap.Trigger(raw, ref seen);
                }
                else
                {
                    value = raw;
                }

                // Several pads at once: the one pushed furthest wins each axis.
                if (MathF.Abs(value) > MathF.Abs(actions.GamepadAxis(ours)))
                {
                    actions.SetGamepadAxis(ours, value);
                }
            }
        }

        actions.GamepadConnected = any;
    }

    private static int IndexOf(Key key)
    {
        var table = KeyMap.Table;
        for (var i = 0; i < table.Count; i++)
        {
            if (table[i].Key == key)
            {
                return i;
            }
        }

        return -1;
    }
}
