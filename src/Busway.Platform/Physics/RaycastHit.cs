/*
 * Carries a ray's contact data; the shortcuts read through Collider at each access, so a default
 * value, whose Collider is null, throws on them.
 */
using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    /// <summary>
    /// Can be null, and may belong to a parent, since a body takes in colliders of children without
    /// their own.
    /// </summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public string Tag => Collider.SceneObject.Tag;

    public int Layer => Collider.SceneObject.Layer;
}
