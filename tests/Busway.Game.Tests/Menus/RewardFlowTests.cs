/*
 * Follows one reward from start-up to payment with the game's own ad flow in place of a recorder.
 * The steps depend on each other: the menu is reached and its notice accepted, the ad is
 * requested, watched and closed, and only the claim on the reward panel adds the coins.
 */
using Busway.Game.Common;
using Busway.Game.Menus;
using Busway.Game.Progress;
using Busway.Game.Services.Ads;
using Busway.Game.Services.Startup;
using Busway.Game.Tests.Flow;
using Busway.Game.Tests.Services;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Menus;

[Collection(GameStatics.Name)]
public sealed class RewardFlowTests
{
    [Fact]
    public void From_start_up_through_the_splash_and_gate_the_reward_button_pays_500_through_the_ad_flow()
    {
        // The options keep chance and the consent question out of the run, so the ad is there when
        // it is asked for.
        using var run = new StartupRun(new ServicesOptions { AdFillRate = 1, Consent = ConsentMode.NotRequired });
        run.StartAds();
        // Gives the splash up to 12 seconds and names the scene it is stuck in on failure.
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.MainMenu, 12), $"still on {run.ActiveScene}");
        Assert.True(run.Host.Click(MainMenuScene.AcceptLabel));
        run.Step(2);
        Assert.Equal(100, run.Engine.Store.GetInt(ProgressKeys.coins));

        Assert.True(run.Host.Click(MainMenuScene.RewardLabel));
        run.Step();
        Assert.Equal(MainMenu.RewardTag, AdmobAdManager.rewardState);
        var network = run.Engine.Services.Get<LocalAdNetwork>();
        run.Run(2.1);
        Assert.Equal(AdFormat.Rewarded, network.Showing?.Format);
        // Lets the ad play its whole length, with 0.2 seconds to spare, before it is closed.
        run.Run(network.RewardedLength + 0.2);
        Assert.True(run.Host.Click(LocalAdNetwork.CloseLabel));
        run.Step(2);
        // The panel says what was earned.
        Assert.Contains(run.Engine.Ui.VisibleTexts(), t => t.Value == StartupScene.RewardText);
        Assert.Contains(run.Engine.Ui.VisibleTexts(), t => t.Value == MainMenu.RewardEarnedText);
        Assert.Equal("+500 coins", MainMenu.RewardEarnedText);
        Assert.True(run.Host.Click(StartupScene.ClaimLabel));
        run.Step();

        // 100 starting coins plus 500, both in the store and on the label.
        Assert.Equal(600, run.Engine.Store.GetInt(ProgressKeys.coins));
        Assert.Equal("600", MainMenu.instance!.TOTALBALNCE!.Value);
    }
}
