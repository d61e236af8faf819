/*
 * Supplies the physics engine with a sphere whose radius is computed by one shared helper, both
 * when the shape is built and when it is updated in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>. Under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value, "Sphere collider radius");
    }

    internal override RigidBodyShape CreateCore(Vector3 scale) => new OwnedSphereShape(this, ScaledRadius(scale));

    internal override void UpdateCore(RigidBodyShape core, Vector3 scale) => ((SphereShape)core).Radius = ScaledRadius(scale);

    /// <summary>
    /// With radius 0.5 and scale (1, 2, 4), 0.5 * 4 = 2 goes into Positive.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => Positive(_radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
}
