using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.UI;

/// <summary>
/// Where a UI object sits inside its parent's rect. All values use the screen's convention:
/// (0,0) is the TOP-LEFT corner and Y grows downward, for anchors and pivot (fractions 0..1 of the
/// parent's rect / of this rect) as well as for <see cref="AnchoredPosition"/> (canvas units, so a
/// positive Y moves the object down). <see cref="Rect"/> and <see cref="ScreenRect"/> are computed
/// once per frame by the UI layout from the parent chain.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Top-left corner of the anchor box, as fractions of the parent's rect (0,0 = parent's top left).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Bottom-right corner of the anchor box, as fractions of the parent's rect (1,1 = parent's bottom right).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of this rect that <see cref="AnchoredPosition"/> places, as fractions from its top left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from its anchor point, in canvas units (Y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size added to the anchor box: the plain size when both anchors meet, a margin when they are apart.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the rect's top-left corner from the top-left anchor (what a margin layout sets).</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the rect's bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The laid-out rect in canvas units (reference 1280×720 scaled to the screen's aspect).</summary>
    public UiRect Rect { get; private set; }

    /// <summary>The laid-out rect in screen pixels.</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>Product of the UI chain's transform scales; drawing scales fonts and corner radii by it.</summary>
    public Vector2 WorldScale { get; private set; } = Vector2.One;

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        MarkDirty();
    }

    /// <summary>Fills the parent's rect, less the given margins (canvas units).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
        MarkDirty();
    }

    /// <summary>
    /// Places this rect inside <paramref name="parent"/> (canvas units). The transform's local
    /// scale shrinks or grows the rect about its pivot, which is how pop-in tweens animate UI.
    /// </summary>
    internal UiRect Compute(in UiRect parent, Vector2 parentScale, float canvasScale)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + (pSize * _anchorMin);
        var aMax = pMin + (pSize * _anchorMax);
        var size = aMax - aMin + (_sizeDelta * parentScale);
        var pivotPoint = aMin + ((aMax - aMin) * _pivot) + (_anchoredPosition * parentScale);

        var local = Transform.LocalScale;
        var scale = new Vector2(local.X, local.Y);
        size *= scale;
        var min = pivotPoint - (size * _pivot);
        var rect = new UiRect(min.X, min.Y, size.X, size.Y);
        SetLayout(rect, parentScale * scale, canvasScale);
        return rect;
    }

    internal void SetLayout(in UiRect rect, Vector2 worldScale, float canvasScale)
    {
        Rect = rect;
        ScreenRect = rect.Scaled(canvasScale);
        WorldScale = worldScale;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (SceneObject is not null)
        {
            Engine.Ui.MarkDirty();
        }
    }
}
