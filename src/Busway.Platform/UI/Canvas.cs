using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.UI;

/// <summary>
/// The root of a UI tree. Layouts are written against a reference resolution (1280×720) and the
/// canvas scales them to the screen, blending between fitting the width and fitting the height
/// (in log space, so a screen twice as wide and half as high keeps scale 1). Canvases with a
/// higher <see cref="SortOrder"/> draw on top and get pointer presses first. A canvas under
/// another canvas's tree is treated as a plain container of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public Vector2 ReferenceResolution { get; set; } = new(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    /// <summary>0 fits the width, 1 fits the height; 0.5 weighs both equally.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                if (SceneObject is not null)
                {
                    Engine.Ui.MarkDirty();
                }
            }
        }
    }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor => ComputeScale(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The canvas's size in canvas units for the current screen.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    internal long Sequence { get; set; }

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        var refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : UiSystem.ReferenceWidth;
        var refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : UiSystem.ReferenceHeight;
        return UiSystem.ScaleFor(screenWidth, screenHeight, refW, refH, MatchWidthOrHeight);
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
