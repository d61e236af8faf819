/*
 * Plays level 0 as a player would, pressing buttons by their labels while the autopilot does the
 * driving. Each step waits, up to a limit in seconds, for the state the next press needs, so the
 * steps depend on their order. The first Gameplay instance is held in a local and read throughout
 * the level, and the end is recognised by the static instance pointing at another one. Between
 * presses the local Drive function runs the game and closes ads on the way.
 */
using Busway.Game.Common;
using Busway.Game.Driving.Missions;
using Busway.Game.LevelSelect;
using Busway.Game.Menus;
using Busway.Game.Progress;
using Busway.Game.Services.Ads;
using Busway.Game.Services.Startup;
using Busway.Game.Tests.Flow;
using Busway.Game.Tests.Services;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>Level 0 from a plain start: the menus lead to it, the mission is skipped through the real rewarded-ad flow, and the next level follows.</summary>
[Collection(GameStatics.Name)]
public sealed class GameFlowTests
{
    [Fact]
    public void From_the_main_menu_level_0_is_played_with_the_mission_skipped_by_a_rewarded_ad_and_level_1_is_next()
    {
        using var run = new StartupRun(new ServicesOptions { AdFillRate = 1, Consent = ConsentMode.NotRequired });
        // An empty city: with traffic the autopilot can wedge the bus at a corner (its driving is tuned elsewhere).
        run.Engine.Services.Get<ITrafficService>().DesiredCount = 0;
        run.StartAds();
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.MainMenu, 12), $"still on {run.ActiveScene}");
        Assert.True(run.Host.Click(MainMenuScene.AcceptLabel));
        run.Step(2);
        Assert.True(run.Host.Click(MainMenuScene.PlayLabel));
        Assert.True(run.RunUntil(() => LevelSelection.instance is not null, 5), $"still on {run.ActiveScene}");
        LevelSelection.instance!.SelectLevel(0);
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.Gameplay && Gameplay.instance is not null, 8), $"still on {run.ActiveScene}");
        var game = Gameplay.instance!;
        Assert.True(game.Bus!.ActiveSelf);

        var network = run.Engine.Services.Get<LocalAdNetwork>();

        // The interstitials the level asks for (at the stop, say) are closed as a player would.
        bool Drive(Func<bool> until, double seconds)
        {
            // The condition is tested before each half-second slice and once more after the last,
            // so a limit of 400 gives at most 800 slices.
            for (var t = 0.0; t < seconds; t += 0.5)
            {
                if (until())
                {
                    return true;
                }

                // The click waits for the close button to be visible; until then the game runs on
                // and the next slice looks again.
                if (network.Showing is not null && run.Engine.Ui.VisibleButtons().Any(b => b.Label == LocalAdNetwork.CloseLabel))
                {
                    run.Host.Click(LocalAdNetwork.CloseLabel);
                }

                run.Run(0.5);
            }

            return until();
        }

        run.Engine.Services.Get<IVehicleController>().Autopilot = true;
        // An offer with an ad still showing does not count yet, so Skip is pressed only when
        // nothing else is on the screen.
        Assert.True(Drive(() => game.messionpanel!.ActiveSelf && network.Showing is null, 400), $"no offer: phase {game.Phase}");
        Assert.True(run.Host.Click(MissionScene.SkipLabel));
        run.Step();
        Assert.Equal("gameplayy", AdmobAdManager.rewardState);
        Assert.True(run.RunUntil(() => network.Showing is not null, 5), "no ad showed");
        // The ad plays for its whole length and 0.2 s more, so it is closed after its end and not
        // cut short before the claim.
        run.Run(network.RewardedLength + 0.2);
        Assert.True(run.Host.Click(LocalAdNetwork.CloseLabel));
        run.Step(2);
        Assert.True(run.Host.Click(StartupScene.ClaimLabel));
        Assert.True(run.RunUntil(() => game.Phase == "driving on" && game.Bus.ActiveSelf, 5), $"no return: phase {game.Phase}");
        Assert.Equal(1, Gameplay.messionNum);
        // The static number alone would not show that the skip reached the progress dump, so both
        // are read.
        Assert.Equal(1, (int)ProgressDump.Of(run.Engine).Read("messionNum")!);

        run.Run(2.5);
        // Let roll sets the bus's drag to the free value before the autopilot drives on to the
        // victory.
        Assert.True(run.Host.Click(MissionScene.DownLabel));
        Assert.True(Drive(() => game.victory!.ActiveSelf, 400), $"no victory: phase {game.Phase}, bus at {game.Vehicle!.Position}");
        // Both levels run in the Gameplay scene, so the scene's name cannot show the change; a
        // different controller instance does.
        Assert.True(Drive(() => Gameplay.instance is { } next && next != game, 8));
        Assert.Equal(1, LevelSelection.levelNO);
        Assert.Equal(1, run.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        Assert.Equal(SceneNames.Gameplay, run.ActiveScene);
    }
}
