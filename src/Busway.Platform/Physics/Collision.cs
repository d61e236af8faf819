using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.Physics;

/// <summary>
/// What a behaviour is told when its object's collider starts touching another: everything here
/// describes the other side, except <see cref="Normal"/>, which points from the other collider
/// toward this object (the way this object is pushed).
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, float relativeSpeed)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeSpeed = relativeSpeed;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    /// <summary>The rigid body the other collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public string Tag => Collider.SceneObject.Tag;

    public int Layer => Collider.SceneObject.Layer;

    /// <summary>A world point where the two touched.</summary>
    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>How fast the two met, in m/s: the size of their relative velocity at the point, just before the step that joined them.</summary>
    public float RelativeSpeed { get; }

    public override string ToString() => $"Collision with '{SceneObject.Name}' ({Tag}) at {Point}, {RelativeSpeed:0.###} m/s";
}
