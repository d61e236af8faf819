/*
 * Describes a box collider to the physics world through the hooks its base class declares. A new
 * size only marks the shape as changed; the scaled extents are worked out when CreateCore builds
 * the shape or UpdateCore resizes it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's X, Y and Z.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Box collider size on '{SceneObject?.Name}' must be finite.");
            }

            // Setting the same size again leaves the shape unmarked and causes no refresh.
            if (_size != value)
            {
                _size = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateCore(Vector3 scale) => new OwnedBoxShape(this, Extents(scale));

    internal override void UpdateCore(RigidBodyShape core, Vector3 scale) => ((BoxShape)core).Size = Extents(scale);

    /// <summary>
    /// Signs are dropped and zero becomes 0.0001, so size 2 at scale -3 gives 6.
    /// </summary>
    private JVector Extents(Vector3 scale) =>
        new(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
}
