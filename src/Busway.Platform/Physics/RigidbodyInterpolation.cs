namespace Busway.Platform.Physics;

/// <summary>Whether a rigid body's drawn pose is blended between the last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,

    /// <summary>Draw between the previous and the latest step by the leftover time of the frame (one step behind, but smooth).</summary>
    Interpolate,
}
