using Busway.Game.Common;
using Busway.Game.LevelSelect;
using Busway.Game.Menus;
using Busway.Game.Progress;
using Busway.Game.Tests.Services;
using Busway.Platform.Input;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Flow;

/// <summary>
/// Esc and the pad's B, like presses, reach only the top-most layer: under an ad or a panel that
/// covers the screen they do nothing, so a level being loaded is not cancelled and the main menu
/// does not ask about quitting behind an ad.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class BackKeyLayerTests
{
    [Fact]
    public void Esc_under_the_loading_panel_keeps_the_level_that_was_picked()
    {
        using var game = new TestGame(SceneNames.MainMenu);
        game.Store.SetInt(ProgressKeys.permission, 1);
        game.Restart(SceneNames.MainMenu);
        game.Click(MainMenuScene.PlayLabel);
        Assert.Equal(SceneNames.LevelSelection, game.Scene);

        game.Click("Level 1");
        Assert.True(game.Shows(LevelSelectionScene.LoadingCaption));
        game.Press(Key.Escape);
        game.Step();
        Assert.Equal(SceneNames.LevelSelection, game.Scene);

        // The loading panel covers the header too: neither its Back nor Enter on it leaves.
        Assert.False(game.Host.Click("Back"));
        game.Press(Key.Enter);
        game.Step();
        Assert.Equal(SceneNames.LevelSelection, game.Scene);
        game.StepSeconds(LevelSelection.LoadSeconds);
        Assert.Equal(SceneNames.Gameplay, game.Scene);
        Assert.Equal(0, LevelSelection.levelNO);
    }

    [Fact]
    public void Esc_under_an_ad_neither_asks_about_quitting_nor_leaves_level_selection()
    {
        using var run = new StartupRun(new ServicesOptions { AdFillRate = 1, Consent = ConsentMode.NotRequired });
        run.StartAds();
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.MainMenu, 12), $"still on {run.ActiveScene}");
        Assert.True(run.Host.Click(MainMenuScene.AcceptLabel));
        run.Step(2);
        var network = run.Engine.Services.Get<LocalAdNetwork>();

        Assert.True(run.Host.Click(MainMenuScene.InterstitialLabel));
        Assert.True(run.RunUntil(() => network.Showing is not null, 3), "no ad showed");
        Press(run, Key.Escape);
        Assert.DoesNotContain(run.Engine.Ui.VisibleTexts(), t => t.Value == "Leave Busway?");

        // Once the ad has gone, Esc asks again as it always did.
        Assert.True(run.RunUntil(() => run.Host.Click(LocalAdNetwork.CloseLabel), network.InterstitialCloseDelay + 1), "the ad never offered its close button");
        Assert.True(run.RunUntil(() => network.Showing is null, 1));
        Press(run, Key.Escape);
        Assert.Contains(run.Engine.Ui.VisibleTexts(), t => t.Value == "Leave Busway?");
        Press(run, Key.Escape);

        Assert.True(run.Host.Click(MainMenuScene.PlayLabel));
        run.Step(2);
        Assert.True(run.Host.Click("Level 1"));
        Assert.True(run.RunUntil(() => network.Showing is not null, 3), "level selection showed no interstitial");
        Press(run, Key.Escape);
        run.Run(LevelSelection.LoadSeconds + network.InterstitialCloseDelay);
        Assert.Equal(SceneNames.Gameplay, run.ActiveScene);
    }

    private static void Press(StartupRun run, Key key)
    {
        run.Engine.Input.PushKeyDown(key);
        run.Step();
        run.Engine.Input.PushKeyUp(key);
        run.Step();
    }
}
