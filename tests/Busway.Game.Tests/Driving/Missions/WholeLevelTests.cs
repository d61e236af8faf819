/*
 * Plays levels from start to finish through MissionGame, with the autopilot driving and the
 * mission either solved by taps or skipped by the reward. The first test follows level 0 phase by
 * phase, up to the saved progress after a restart; the theories repeat a shorter run through
 * PlayLevel over other levels and buses. The remaining tests check the level layout against a
 * validator and the return from a skipped mission. Waits are in simulated time, and progress is
 * read from the engine's store. Gameplay and LevelSelection hold static state, so the tests share
 * the GameStatics collection.
 */
using Busway.Game.Driving.Missions;
using Busway.Game.LevelSelect;
using Busway.Game.Progress;
using Busway.Game.Services.Ads;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>Levels played end to end headless: the autopilot drives, the solver's taps win the mission (or the reward skips it).</summary>
[Collection(GameStatics.Name)]
public sealed class WholeLevelTests
{
    [Fact]
    public void Level_0_is_played_from_the_stop_to_the_next_level_with_the_mission_won_by_taps()
    {
        using var m = new MissionGame(level: 0);
        var game = m.Controller;
        Assert.Equal(0, LevelSelection.levelNO);
        // A scene start that fails only logs and runs on, so errors are checked first; otherwise a
        // broken start would show up much later as a timeout.
        Assert.Empty(m.Engine.Log.Lines.Where(l => l.Level == Platform.Diagnostics.LogLevel.Error).Select(l => l.Text));
        Assert.True(m.Shown(game.fuell));
        m.Vehicles.Autopilot = true;

        // The stop: the bus is moved onto it, the door opens, the group walks in, the route goes on.
        m.Until(() => game.Phase == "boarding", 240, "arrival at the stop");
        Assert.Contains(MainPlayer.Pickup, game.TriggersFired);
        // The phase and the next route stage are awaited together, as the route goes on only when
        // both have changed.
        m.Until(() => game.Phase == "driving on" && m.Shown(game.RouteStage(1)), 60, "the end of boarding");
        m.Game.Step();
        Assert.True(m.Shown(game.busobject!.sitpasnger));
        Assert.True(game.fuel!.Draining);

        // The tyre puncture ends on the mission offer.
        m.Until(() => m.Shown(game.messionpanel), 240, "the puncture's mission offer");
        Assert.False(m.Shown(game.Bus));
        m.Game.Click(MissionScene.PlayLabel);
        m.Until(() => game.Phase == "mission", 5, "the mission");
        m.SolveShownMission();
        Assert.False(m.Shown(game.ui), $"ui {game.ui?.Name}");
        m.Until(() => m.Engine.Ui.VisibleButtons().Any(b => b.Label == MissionScene.BackToBusLabel), 10, "the mission's way back");
        m.Game.StepSeconds(1.5);
        m.Game.Click(MissionScene.BackToBusLabel);
        m.Until(() => game.Phase == "driving on" && m.Shown(game.Bus), 5, "the return");
        Assert.Equal(1, Gameplay.messionNum);
        // Two decimals allow a gauge down to 0.995, which is 1.5 s of a 300 s tank, so this holds
        // only if the return has just refilled it.
        Assert.Equal(1f, game.fuel.Gauge, 2);

        // The puncture left the bus slowed; the Down button frees it and the autopilot drives on.
        m.Game.Click(MissionScene.DownLabel);
        m.Until(() => game.Phase == "drop-off", 300, "the drop-off");
        m.Until(() => m.Shown(game.victory), 15, "the level-complete screen");

        // The result: the route's figures and its stars, kept as the level's best.
        var result = game.Record.Result();
        Assert.NotNull(result.Pickup);
        Assert.NotNull(result.Dropoff);
        Assert.InRange(result.Seconds, 20, 600);
        // The stars are worked out again from the same record, so the saved best and the gold
        // stars on the screen must both agree with the rule.
        var stars = RouteStars.Of(result);
        Assert.Equal(stars, LevelStars.Best(m.Engine.Store, 0));
        var shown = m.Engine.Ui.VisibleTexts().Select(t => t.Value).ToArray();
        Assert.Contains(shown, t => t.Contains($"Time {LevelResultView.Clock(result.Seconds)}", StringComparison.Ordinal) && t.Contains($"Knocks {result.Knocks}", StringComparison.Ordinal) && t.Contains($"Kerb strikes {result.KerbStrikes}", StringComparison.Ordinal));
        Assert.Contains("Stop: " + LevelResultView.Arrival(result.Pickup), shown);
        Assert.Contains("Drop-off: " + LevelResultView.Arrival(result.Dropoff), shown);
        Assert.Equal(stars, game.Result!.Stars.Count(s => s.Color == Screens.MenuLook.Gold));
        m.Until(() => m.Game.Lines.Contains(Gameplay.KokoLogLine), 8, "the next level");
        Assert.Equal(1, m.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        // The next level runs in a new Gameplay, so a changed instance, and not merely a present
        // one, proves that it started.
        Assert.True(m.Game.Host.StepUntil(() => Gameplay.instance is { } next && next != game, 5), "the next level did not start");
        Assert.Equal(1, LevelSelection.levelNO);
        // The mission count carries over into the next level instead of starting again from zero.
        Assert.Equal(1, Gameplay.messionNum);
        Assert.False(m.Shown(Gameplay.instance!.fuell));

        // The unlock is on disk: a new run of the game sees it.
        m.Game.Restart();
        Assert.Equal(1, m.Game.Store.GetInt(ProgressKeys.Unlockedlevels));
        Assert.Equal(stars, LevelStars.Best(m.Game.Store, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Every_shipped_level_meets_the_controller_s_bounds_with_the_first_and_the_longest_bus(int bus)
    {
        using var m = new MissionGame(0, bus);
        // The controller is reached through m after each Load, so the validator sees the level
        // just loaded.
        for (var level = 0; level < m.Controller.levels.Length; level++)
        {
            m.Load(level, bus);
            Assert.Equal(level, LevelSelection.levelNO);
            Assert.Empty(MissionLevelValidator.Check(m.Controller));
        }

        Assert.Equal(6, m.Controller.levels.Length);
        Assert.Equal(m.Controller.levels.Length, LevelList.Of(m.Game.Engine).Count);
    }

    /// <summary>
    /// Levels 3 and 5 take the reward's way past the mission and the others play it, so both ways
    /// are covered without doubling the runs.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Every_level_is_won_with_its_road_event_and_unlocks_the_next(int level, bool skip)
    {
        using var m = new MissionGame(level);
        // Progress is set so that the level played is the newest one open: level 3 starts with 3
        // stored and must end with 4.
        m.Engine.Store.SetInt(ProgressKeys.Unlockedlevels, level);
        // The count is static, so it is compared with its value before the drive and not with a
        // fixed number.
        var before = Gameplay.messionNum;
        // The watch is added before play begins, so it is in the scene for the whole drive.
        var wipers = m.Engine.Create("Wiper Watch").AddComponent(new Weather.WiperWatch());
        m.PlayLevel(skip);
        var game = m.Controller;
        Assert.Empty(wipers.DryWipers);
        // Equal counts with and without duplicates mean that no trigger fired twice.
        Assert.Equal(game.TriggersFired.Distinct().Count(), game.TriggersFired.Count);
        Assert.Contains(MainPlayer.Dropoff, game.TriggersFired);
        Assert.Equal(before + 1, Gameplay.messionNum);
        // The unlock is stored some seconds after the level ends, so reading it straight away
        // would still find the old value.
        m.Game.StepSeconds(5.2);
        Assert.Equal(level + 1, m.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        Assert.Empty(m.Game.Captured.Errors.Select(e => e.Text));
    }

    /// <summary>Every level with the first bus, the 12 m one and the 13.5 m one (the widest swingers through turns and hairpins).</summary>
    public static TheoryData<int, int> LevelsWithShortAndLongBuses
    {
        // The levels are counted from the shipped files, so a new file is driven without a change
        // here. Six files with three buses each give 18 cases.
        get
        {
            var data = new TheoryData<int, int>();
            for (var level = 0; level < Busway.Game.City.CityLevelLoader.LevelFiles(Busway.Game.City.CityLevelLoader.ShippedDirectory).Count; level++)
            {
                foreach (var bus in new[] { 0, 2, 4 })
                {
                    data.Add(level, bus);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelsWithShortAndLongBuses))]
    public void Every_level_is_driven_to_its_drop_off_by_the_autopilot_with_a_short_and_a_long_bus(int level, int bus)
    {
        using var m = new MissionGame(level, bus);
        m.Engine.Store.SetInt(ProgressKeys.Unlockedlevels, level);
        // The mission is skipped because this test is about the road; the played missions are
        // covered above.
        m.PlayLevel(skip: true);
        Assert.Contains(MainPlayer.Pickup, m.Controller.TriggersFired);
        Assert.Contains(MainPlayer.Dropoff, m.Controller.TriggersFired);
        m.Game.StepSeconds(5.2);
        Assert.Equal(level + 1, m.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        Assert.Empty(m.Game.Captured.Errors.Select(e => e.Text));
    }

    [Fact]
    public void A_mission_skipped_by_the_reward_returns_like_a_played_one()
    {
        using var m = new MissionGame(level: 1);
        var game = m.Controller;
        // The road event is called directly, so the test does not depend on the drive to it.
        game.accident();
        m.Game.StepSeconds(9.2);
        Assert.True(m.Shown(game.messionpanel2));
        Assert.True(m.Shown(game.accdientpanel));
        m.Game.Click(MissionScene.SkipLabel);
        // The press only records which reward is wanted. The test then plays the ad manager's
        // part: calling Target gives the callback, and calling that grants the reward.
        Assert.Equal("gameplayy", AdmobAdManager.rewardState);

        // The ad manager routes the earned reward by its tag.
        m.Game.Engine.Services.Get<GameplayyRewardRoute>().Target!()!();
        Assert.False(m.Shown(game.messionpanel2));
        // The return is staged: the bus is back with the fade over it by 1.1 s, and the rain with
        // its fog has come by 3.2 s.
        m.Game.StepSeconds(1.1);
        Assert.True(m.Shown(game.Bus));
        Assert.Equal(1, Gameplay.messionNum);
        Assert.True(m.Shown(game.fade));
        m.Game.StepSeconds(2.1);
        Assert.True(m.Shown(game.Rain));
        Assert.Equal(Gameplay.RainFogDensity, m.Engine.Render.FogDensity, 4);
    }
}
