using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// A line (or wrapped block) of text. It does not take presses by default, so a label on a
/// button never steals the button's click.
/// </summary>
public sealed class Text : UiElement
{
    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units (scaled to pixels with the canvas).</summary>
    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wrap at the rect's width; otherwise one line per line break, overflowing if long.</summary>
    public bool Wrap { get; set; }

    public bool Bold { get; set; }

    public override bool RaycastTarget { get; set; }

    public Color DrawColor => Color.WithAlpha(Color.A * GroupAlpha);

    public override string ToString() => $"Text '{_value}' on '{SceneObject?.Name}'";
}
