using Busway.Game.Common;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Demo;

/// <summary>The drawing showcase street: one scene, no services, no statics.</summary>
public sealed class DemoFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => DemoScene.Register(catalogue);

    public void Install(Engine engine)
    {
    }

    public void ResetStatics()
    {
    }
}
