using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Menus;

/// <summary>The splash and the start screen with its first-run gate and main menu.</summary>
public sealed class MenusFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
        SplashScene.Register(catalogue);
        MainMenuScene.Register(catalogue);
    }

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Services.Has<IMenuAds>())
        {
            engine.Services.AddLazy<IMenuAds>(() => new LoggedMenuAds(engine.Log));
        }
    }

    public void ResetStatics() => MainMenu.instance = null;
}
