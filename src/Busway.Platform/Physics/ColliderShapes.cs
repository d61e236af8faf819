using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>
/// A Jitter shape that knows which collider it stands for. Jitter shapes carry no user data, so
/// ours subclass them; the broad-phase filter, ray casts and contacts find the collider this way
/// without a lookup table.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A collider whose shape sits off its body's origin (a centre offset or a child object).</summary>
internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape core, JVector translation, JMatrix transform)
    : TransformedShape(core, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}
