using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>. Under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Sphere collider radius on '{SceneObject?.Name}' must be finite and not negative.");
            }

            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    internal override Vector3 ScaledCenter(Vector3 scale) => _center * scale;

    internal override RigidBodyShape CreateCore(Vector3 scale) => new OwnedSphereShape(this, ScaledRadius(scale));

    internal override void UpdateCore(RigidBodyShape core, Vector3 scale) => ((SphereShape)core).Radius = ScaledRadius(scale);

    private float ScaledRadius(Vector3 scale) => Positive(_radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
}
