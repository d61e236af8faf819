namespace Busway.Platform.UI;

/// <summary>
/// A background for a group of elements. It takes presses over its rect, so nothing beneath it
/// is clicked by accident; a <see cref="Modal"/> panel, while shown, takes every press on the
/// screen that is not on something drawn above it (its own contents, a higher canvas).
/// </summary>
public sealed class Panel : Image
{
    /// <summary>Rounded-corner radius in canvas units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    public bool Modal { get; set; }
}
