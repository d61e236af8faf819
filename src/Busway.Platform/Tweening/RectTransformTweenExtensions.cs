using System.Numerics;
using Busway.Platform.UI;

namespace Busway.Platform.Tweening;

/// <summary>Tweens of a UI rect; they belong to the rect's object like transform tweens.</summary>
public static class RectTransformTweenExtensions
{
    /// <summary>Moves the rect's anchored position (canvas units, Y down).</summary>
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Add(rect, anchoredPosition, duration, AxisMask.All, "DoAnchorPos");

    public static Tween DoAnchorPosX(this RectTransform rect, float x, float duration) =>
        Add(rect, new Vector2(x, 0f), duration, AxisMask.X, "DoAnchorPosX");

    public static Tween DoAnchorPosY(this RectTransform rect, float y, float duration) =>
        Add(rect, new Vector2(0f, y), duration, AxisMask.Y, "DoAnchorPosY");

    /// <summary>Kills the tweens that animate this rect; returns how many.</summary>
    public static int DoKill(this RectTransform rect, bool complete = false) => rect.Engine.Tweens.Kill(rect, complete);

    private static Tween Add(RectTransform rect, Vector2 end, float duration, AxisMask axes, string what)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Engine.Tweens.Add(new AnchorPosTween(rect, end, duration, axes), what);
    }
}
