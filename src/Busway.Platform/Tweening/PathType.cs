namespace Busway.Platform.Tweening;

/// <summary>How a path joins its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    CatmullRom,
}
