namespace Busway.Platform.UI;

/// <summary>
/// How an image shows a partial <see cref="Image.FillAmount"/>: horizontal fills from the left,
/// vertical from the bottom, radial sweeps from twelve o'clock (clockwise unless the image says
/// otherwise).
/// </summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
