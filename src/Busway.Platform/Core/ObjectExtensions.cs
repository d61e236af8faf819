namespace Busway.Platform.Core;

public static class ObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True when the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed && c.SceneObject is not null && !c.SceneObject.IsDestroyed;
}
