using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Common;

/// <summary>
/// A feature's one seam to the host: the scenes it adds to the build list, the services it puts in
/// the engine's registry, and its static fields set back to their first-run values. The host calls
/// <see cref="ResetStatics"/> then <see cref="Install"/> on every fresh engine, so a second run in
/// the same process (every test) starts as clean as the first.
/// </summary>
public interface IGameFeature
{
    /// <summary>Adds this feature's scenes to the game's build list, in build-index order.</summary>
    void RegisterScenes(SceneCatalogue catalogue);

    /// <summary>Registers this feature's services in <c>engine.Services</c>.</summary>
    void Install(Engine engine);

    /// <summary>Puts this feature's static fields back to their first-run values.</summary>
    void ResetStatics();
}
