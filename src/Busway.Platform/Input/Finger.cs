using System.Numerics;

namespace Busway.Platform.Input;

/// <summary>A finger (or the mouse acting as one) touching the screen, in screen pixels from the top left.</summary>
public readonly record struct Finger(int Index, Vector2 ScreenPosition);
