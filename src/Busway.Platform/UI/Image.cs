using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// A coloured rectangle, or a generated sprite drawn in it. Sprite ids are names the window knows
/// how to draw: null/"" for a plain rectangle, "circle", "rounded", "icon:coin" and the like.
/// </summary>
public class Image : UiElement
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    public string? Sprite { get; set; }

    /// <summary>0..1; how much of the image is shown when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The control whose state tints this image (set by the control's target graphic).</summary>
    public Selectable? TintedBy { get; internal set; }

    /// <summary>The colour to draw with: own colour × the tinting control's state colour × canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintedBy is { IsActiveAndEnabled: true } s)
            {
                var t = s.CurrentTint;
                c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }

            return c.WithAlpha(c.A * GroupAlpha);
        }
    }
}
