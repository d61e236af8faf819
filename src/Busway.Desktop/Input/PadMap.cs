using Raylib_cs;
using static Busway.Platform.Input.InputActions;

namespace Busway.Desktop.Input;

/// <summary>The game's gamepad names (by position) against raylib's.</summary>
internal static class PadMap
{
    public static IReadOnlyList<(PadButton Ours, GamepadButton Raylib)> Buttons { get; } =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Guide, GamepadButton.Middle),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    public static IReadOnlyList<(PadAxis Ours, GamepadAxis Raylib)> Axes { get; } =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX),
        (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX),
        (PadAxis.RightY, GamepadAxis.RightY),
        (PadAxis.LeftTrigger, GamepadAxis.LeftTrigger),
        (PadAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    /// <summary>
    /// raylib reports a trigger as -1 (rest) .. 1 (full); ours run 0..1. Until a trigger has
    /// been seen at rest it reads 0: some pads report 0 before the first event, which would
    /// otherwise look like a half-pressed accelerator at start-up.
    /// </summary>
    public static float Trigger(float raw, ref bool seenRest)
    {
        if (raw <= -0.9f)
        {
            seenRest = true;
        }

        return seenRest ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
