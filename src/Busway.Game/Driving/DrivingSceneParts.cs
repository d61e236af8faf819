using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving;

/// <summary>
/// Holds the driving scene's parts in the scene itself, on an object of its own: they go with the
/// scene, so nothing outlives it in the engine's registry and a later scene never finds the parts
/// of one already left.
/// </summary>
public sealed class DrivingSceneParts : Behaviour
{
    public const string ObjectName = "Driving Scene";

    public DrivingScene.Parts? Parts { get; init; }

    /// <summary>The parts of the driving scene loaded now, or null outside it.</summary>
    public static DrivingScene.Parts? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindObjectOfType<DrivingSceneParts>(includeInactive: true)?.Parts;
    }
}
