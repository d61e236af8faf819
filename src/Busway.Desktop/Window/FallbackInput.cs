/*
 * Translates raylib's mouse, key and character state into pushes on the engine's input. `Poll`
 * handles the pointer first, then walks the key table that `BuildKeys` fills once for the type,
 * then drains typed characters. Call it once per raylib input update, because the pressed and
 * released flags hold until the next update and a second call would push them again.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// Mouse-as-finger and keyboard polling for the window, used until the device input layer
/// (gamepads, remappable bindings) is present. Only changes are pushed, so a script driving the
/// pointer is never overridden by a mouse that sits still.
/// </summary>
internal sealed class FallbackInput
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys = BuildKeys();
    /// <summary>
    /// NaN never equals anything, itself included, so the first poll always sees a difference and
    /// stores a real position.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Poll(Engine engine)
    {
        var input = engine.Input;
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            // The first poll only records where the mouse is; a move is pushed from the second
            // differing position on.
            if (!float.IsNaN(_lastMouse.X))
            {
                input.PushPointerMove(mouse);
            }

            _lastMouse = mouse;
        }

        // Down is tested before up, so a press and release seen in the same poll still arrive in
        // that order, after any move.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PushPointerDown(mouse);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PushPointerUp(mouse);
        }

        foreach (var (rl, key) in Keys)
        {
            // Held keys repeat into the UI (a held Backspace keeps deleting).
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl))
            {
                input.PushKeyDown(key);
            }

            if (Raylib.IsKeyReleased(rl))
            {
                input.PushKeyUp(key);
            }
        }

        // raylib queues typed code points and returns 0 once the queue is empty, so several
        // characters typed in one frame all arrive, in order. A code point above U+FFFF becomes a
        // two-char string.
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            input.PushText(char.ConvertFromUtf32(ch));
        }
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        };
        for (var i = 0; i < 26; i++)
        {
            // Offsetting needs both enums to number their letters consecutively: i = 25 pairs Z
            // with Z. The digit and function key loops below rely on the same rule.
            list.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        return [.. list];
    }
}
