namespace Busway.Platform.UI;

/// <summary>Where text sits in its rect: horizontal (left/centre/right) × vertical (top/middle/bottom).</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(this TextAlignment a) => (int)a / 3 * 0.5f;
}
