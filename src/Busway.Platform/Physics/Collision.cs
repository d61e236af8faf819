using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.Physics;

/// <summary>What a behaviour is told when its object's collider starts touching another.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, float relativeSpeed)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeSpeed = relativeSpeed;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public string Tag => Collider.SceneObject.Tag;

    public int Layer => Collider.SceneObject.Layer;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float RelativeSpeed { get; }
}
