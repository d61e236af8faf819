namespace Busway.Platform.UI;

/// <summary>A point of the parent's rect to place an element against (the element's pivot is the same point of itself).</summary>
public enum UiAnchor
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
