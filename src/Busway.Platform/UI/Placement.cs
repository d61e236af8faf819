using System.Numerics;

namespace Busway.Platform.UI;

/// <summary>
/// A rect transform's settings as one value, so builders can write
/// <c>Placement.At(UiAnchor.TopRight, -20, 20, 120, 60)</c> or <c>Placement.Stretch(10)</c>.
/// Like the rect transform, everything is measured from the top left with Y down.
/// </summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Fills the parent exactly.</summary>
    public static Placement Fill => Stretch(0, 0, 0, 0);

    /// <summary>
    /// Pins the element's own <paramref name="anchor"/> point to the parent's same point, moved by
    /// (<paramref name="x"/>, <paramref name="y"/>) canvas units (Y down), with a fixed size.
    /// </summary>
    public static Placement At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var a = Fraction(anchor);
        return new Placement(a, a, a, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>Centred in the parent, optionally offset.</summary>
    public static Placement Center(float width, float height, float x = 0, float y = 0) =>
        At(UiAnchor.Center, x, y, width, height);

    /// <summary>Fills the parent less the margins (canvas units).</summary>
    public static Placement Stretch(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>Fills the parent less the same margin on every side.</summary>
    public static Placement Stretch(float margin = 0) => Stretch(margin, margin, margin, margin);

    /// <summary>Spans the parent's width at the given edge (top/bottom bars): fixed height, margins left and right.</summary>
    public static Placement Band(UiAnchor edge, float height, float offset = 0, float sideMargin = 0)
    {
        var y = Fraction(edge).Y;
        return new Placement(new Vector2(0, y), new Vector2(1, y), new Vector2(0.5f, y), new Vector2(0, offset), new Vector2(-2 * sideMargin, height));
    }

    /// <summary>The fraction (0..1, top-left origin) of a rect that an anchor names.</summary>
    public static Vector2 Fraction(UiAnchor anchor) => new((int)anchor % 3 * 0.5f, (int)anchor / 3 * 0.5f);

    public void ApplyTo(RectTransform rt) => rt.Set(AnchorMin, AnchorMax, Pivot, Position, Size);
}
