using Busway.Game.Common;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Profile;

/// <summary>The driver profile screen and its picks for the run.</summary>
public sealed class ProfileFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => ProfileScene.Register(catalogue);

    public void Install(Engine engine)
    {
    }

    public void ResetStatics()
    {
        Profil.ProfileIndex = 0;
        Profil.DRIVERINDEX = 0;
    }
}
