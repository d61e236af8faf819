using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Game.Services.Ads;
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
        engine.Services.Set<IMenuAds>(new ServiceMenuAds(engine.Log));

        // A claimed reward tagged "MAINMENU" pays the coin bonus through the menu on show.
        engine.Services.Set(new MainMenuRewardRoute
        {
            Target = static () => MainMenu.instance is { } menu ? menu.doublecoins : null,
            Earned = MainMenu.RewardEarnedText,
        });
    }

    public void ResetStatics() => MainMenu.instance = null;
}
