using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Pedestrians;

/// <summary>The pedestrians: no scene of their own (the driving scene builds them in), no services; the manager's static starts empty.</summary>
public sealed class PedestriansFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
    }

    public void Install(Engine engine)
    {
    }

    public void ResetStatics() => PopulationManager.instance = null;
}
