using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Physics;

/// <summary>Short ways from an engine to its physics.</summary>
public static class PhysicsEngineExtensions
{
    /// <summary>
    /// The engine's physics world (<see cref="Engine.Physics"/>, from its service registry, as a
    /// <see cref="Physics.PhysicsWorld"/>); a clear error when a test swapped in another physics system.
    /// </summary>
    public static PhysicsWorld PhysicsWorld(this Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var physics = engine.Physics;
        return physics as PhysicsWorld
            ?? throw new InvalidOperationException(
                $"Rigid bodies and colliders need the engine's physics to be a PhysicsWorld, but it is {physics?.GetType().Name ?? "not set"}.");
    }

    /// <summary>The engine's layer names and collision matrix.</summary>
    public static Layers Layers(this Engine engine) => engine.PhysicsWorld().Layers;
}
