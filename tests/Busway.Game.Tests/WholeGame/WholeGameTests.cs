using Busway.Game.Common;
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.LevelSelect;
using Busway.Game.Menus;
using Busway.Game.Progress;
using Busway.Game.Services.Startup;
using Busway.Game.Tests.Flow;
using Busway.Platform.Services.Consent;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.WholeGame;

/// <summary>
/// The whole game from a plain start on a fresh data folder, played as a new player plays it:
/// only what can be pressed is pressed, ads are closed when they let themselves be, missions are
/// won by the solver's taps (one is skipped with the rewarded ad), and "Next" is pressed the
/// moment it can be. Every level must be finished and still unlocked after the game starts again.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class WholeGameTests(ITestOutputHelper output)
{
    /// <summary>Game seconds a level may take, from its start to its "Next".</summary>
    private const double LevelSeconds = 1500;

    /// <summary>The level whose mission is skipped with the rewarded ad (the traffic jam's).</summary>
    private const int SkippedLevel = 2;

    [Fact]
    public void A_new_player_finishes_all_six_driving_levels_through_the_menus_and_finds_them_unlocked_after_a_restart()
    {
        using var run = new WholeGameRun();
        run.PressWhenShown(LocalConsentService.AcceptLabel, 20);
        run.PressWhenShown(MainMenuScene.AcceptLabel, 30);
        run.PressWhenShown(MainMenuScene.PlayLabel, 10);
        run.PressWhenShown("Level 1", 10);

        var levels = LevelList.Of(run.Engine).Count;
        Assert.Equal(6, levels);
        for (var level = 0; level < levels; level++)
        {
            PlayLevel(run, level);
            Assert.Equal(level + 1, run.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        }

        // After the last level the game goes back to the menus by itself.
        Assert.True(run.RunUntil(() => !run.CloseAd() && run.Scene == SceneNames.MainMenu, 20), $"still on {run.Scene} after the last level");
        Assert.Equal(levels, Gameplay.messionNum);
        Assert.Empty(run.Captured.Errors.Select(e => e.Text));

        // A new run on the same folder: the consent form (which holds the start-up until it is
        // answered) and the first-run notice (which covers the menu) are not there, so Play is
        // pressable straight away; every level is open.
        run.Restart();
        run.PressWhenShown(MainMenuScene.PlayLabel, 30);
        Assert.False(run.CanPress(LocalConsentService.AcceptLabel));
        Assert.True(run.RunUntil(() => run.Scene == SceneNames.LevelSelection && run.Engine.Ui.VisibleButtons().Count(b => b.Label.StartsWith("Level ", StringComparison.Ordinal)) == levels, 10), $"no level selection: {run.Scene}");
        var buttons = run.Engine.Ui.VisibleButtons().Where(b => b.Label.StartsWith("Level ", StringComparison.Ordinal)).ToList();
        Assert.All(buttons, b => Assert.True(b.IsInteractable, $"{b.Label} is locked after the restart"));
        Assert.Equal(levels, run.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        output.WriteLine(string.Join(Environment.NewLine, run.Trace));
    }

    /// <summary>One level from its start to the press on "Next", reacting to whatever the screen offers.</summary>
    private static void PlayLevel(WholeGameRun run, int level)
    {
        Assert.True(run.RunUntil(() => Gameplay.instance is not null && LevelSelection.levelNO == level && run.Scene == DrivingScene.Name, 20), $"level {level} did not start: on {run.Scene}, level {LevelSelection.levelNO}");
        var game = Gameplay.instance!;
        var driver = run.Engine.Services.Get<IVehicleController>();
        var missions = Gameplay.messionNum;
        var skip = level == SkippedLevel;
        var end = run.Engine.Clock.TimeAsDouble + LevelSeconds;
        while (run.Engine.Clock.TimeAsDouble < end)
        {
            if (run.CloseAd() || run.Press(StartupScene.ClaimLabel) || run.Press(MissionScene.BackToBusLabel) || run.Press(MissionScene.LicenceLabel) || run.Press(MissionScene.JamLabel))
            {
                continue;
            }

            if (run.CanPress(MissionScene.NextLabel))
            {
                // The level is won: "Next" goes at once, without waiting for the 5 s sequence.
                Assert.True(run.Press(MissionScene.NextLabel));
                Assert.Equal(missions + 1, Gameplay.messionNum);
                Assert.True(run.RunUntil(() => Gameplay.instance != game || run.Scene != DrivingScene.Name, 5), $"Next on level {level} led nowhere");
                return;
            }

            if (run.CanPress(MissionScene.PlayLabel))
            {
                run.Press(skip ? MissionScene.SkipLabel : MissionScene.PlayLabel);
                continue;
            }

            if (game.Phase == "mission" && !WholeGameRun.MissionWon(game))
            {
                Assert.False(skip, $"level {level}'s mission was played, not skipped");
                run.SolveShownMission(game);
                continue;
            }

            if (!driver.Autopilot && run.Press(DrivingHud.AutopilotLabel))
            {
                continue;
            }

            run.Run(0.25);
        }

        Assert.Fail($"level {level} was not finished in {LevelSeconds} s: phase {game.Phase}, bus at {game.Vehicle?.Position}, {game.Vehicle?.SpeedKmh:0.0} km/h, triggers {string.Join(",", game.TriggersFired)}; pressable: {run.Pressable}");
    }
}
