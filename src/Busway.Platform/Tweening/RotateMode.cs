namespace Busway.Platform.Tweening;

/// <summary>How an Euler-angle rotation tween gets to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn to the end orientation (never more than 180° about any axis).</summary>
    Fast,

    /// <summary>
    /// Interpolates the Euler angles themselves, so (0, 360, 0) from rest is one full spin.
    /// </summary>
    FastBeyond360,
}
