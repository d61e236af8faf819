namespace Busway.Platform.Physics;

/// <summary>What the engine's frame needs of the physics world.</summary>
public interface IPhysicsSystem
{
    /// <summary>Steps the world by one fixed step and raises the contact calls it produced.</summary>
    void Step(float dt);
}
