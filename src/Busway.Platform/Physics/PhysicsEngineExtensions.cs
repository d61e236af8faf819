using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Physics;

/// <summary>Short ways from an engine to its physics.</summary>
public static class PhysicsEngineExtensions
{
    /// <summary>The engine's physics world (<see cref="Engine.Physics"/> as a <see cref="Physics.PhysicsWorld"/>).</summary>
    public static PhysicsWorld PhysicsWorld(this Engine engine) => Physics.PhysicsWorld.Of(engine);

    /// <summary>The engine's layer names and collision matrix.</summary>
    public static Layers Layers(this Engine engine) => Physics.PhysicsWorld.Of(engine).Layers;
}
