using Busway.Game.Common;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Pedestrians;

/// <summary>The pedestrians: no scene of their own (the driving scene builds them in), the overlay's start option as their one service; the manager's static starts empty.</summary>
public sealed class PedestriansFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
    }

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(new PedestrianDebugOptions());
    }

    public void ResetStatics() => PopulationManager.instance = null;
}
