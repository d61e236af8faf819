/*
 * Describes a capsule collider whose long axis can be any of the object's three axes. The physics
 * shape stands along Y, so CoreRotation turns it for the other two, while Scaled converts the full
 * height and object scale into the radius and straight middle length that the shape takes.
 * CreateCore and UpdateCore both use Scaled, so a built shape and a resized one agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>
/// A capsule (people): <see cref="Height"/> is the full length including both rounded ends, along
/// the object's axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value, "Capsule collider radius");
    }

    public float Height
    {
        get => _height;
        // May be set below twice the radius; Scaled settles that case, so the two properties can
        // be set in either order.
        set => SetDimension(ref _height, value, "Capsule collider height");
    }

    /// <summary>The axis the capsule lies along: 0 = X, 1 = Y (upright, the default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Capsule collider direction on '{SceneObject?.Name}' is 0 (X), 1 (Y) or 2 (Z).");
            }

            if (_direction != value)
            {
                _direction = value;
                ShapeChanged();
            }
        }
    }

    // Jitter's capsule stands along its local Y.
    internal override Quaternion CoreRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateCore(Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        return new OwnedCapsuleShape(this, radius, length);
    }

    internal override void UpdateCore(RigidBodyShape core, Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        // The cast requires a shape that came from CreateCore.
        var capsule = (CapsuleShape)core;
        capsule.Radius = radius;
        capsule.Length = length;
    }

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        // Height follows the scale of the long axis, and the radius follows the larger of the
        // other two, because the cross-section must stay round.
        var (along, across) = _direction switch
        {
            0 => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            2 => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        var radius = Positive(_radius * across);
        // Takes off both rounded ends: radius 0.5 and height 2 along Y at scale (1, 3, 2) give
        // radius 1 and length 6 - 2 = 4. A height too short for its ends gives length 0, which
        // leaves a sphere.
        var length = MathF.Max(0f, (_height * along) - (2f * radius));
        return (radius, length);
    }
}
