using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busway.Platform.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Physics.Rigidbody"/> with the colliders
/// attached to it, or a lone static collider. Stored in the Jitter body's tag.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(PhysicsWorld world, JBody body, Rigidbody? rigidbody)
    {
        World = world;
        Body = body;
        Rigidbody = rigidbody;
        body.Tag = this;

        // Jitter raises the event on both bodies of a pair; the world keeps the one from body 1.
        OnBeginCollide = arbiter => world.BeginCollide(this, arbiter);
        body.BeginCollide += OnBeginCollide;
    }

    public PhysicsWorld World { get; }

    public JBody Body { get; }

    public Rigidbody? Rigidbody { get; }

    public bool IsStatic => Rigidbody is null;

    public List<Collider> Colliders { get; } = [];

    public Action<Arbiter> OnBeginCollide { get; }

    public Collider? FindCollider(ulong shapeId)
    {
        var colliders = Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape?.ShapeId == shapeId)
            {
                return colliders[i];
            }
        }

        return null;
    }
}
