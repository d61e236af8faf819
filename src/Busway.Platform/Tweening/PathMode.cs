namespace Busway.Platform.Tweening;

/// <summary>How an object that follows a path with <c>OrientToPath</c> turns to face along it.</summary>
public enum PathMode
{
    /// <summary>Turns about the vertical axis only (vehicles and people stay upright on ramps).</summary>
    TopDown,

    /// <summary>Faces fully along the path, pitching up and down with it.</summary>
    Full3D,
}
