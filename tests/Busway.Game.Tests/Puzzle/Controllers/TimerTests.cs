/*
 * Plays tiny levels frame by frame in a headless host to pin down the puzzle countdown: its
 * warning beat, its time-out, its introduction panel and its stop at the end of a level. Each test
 * starts a PuzzleGame from rows of colour letters and a bus queue, advances the host's clock, then
 * reads the timer and the level's panels. One test runs two games on a single settings store,
 * because the stored flag decides whether the introduction slides in again.
 */
using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Puzzle.Controllers;

public class TimerTests
{
    [Fact]
    public void The_warning_starts_in_the_frame_the_count_reaches_ten_and_the_time_out_panel_pops_up_at_zero()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", time: 12f));
        var timer = game.Timer;
        var before = timer.timeRemaining;
        // The loop ends on the first blinking frame, so before holds the count one frame earlier
        // and the next two asserts bracket the crossing of the threshold.
        while (!timer.IsTimerBlinking)
        {
            before = timer.timeRemaining;
            game.Host.Step();
        }

        Assert.True(before > ManagerTimer.WarningSeconds);
        Assert.True(timer.timeRemaining <= ManagerTimer.WarningSeconds);
        Assert.True(timer.IsWarningPhaseOn);
        game.Host.StepSeconds(0.5);
        Assert.False(timer.IsWarningPhaseOn); // the beat alternates every half second

        Assert.True(game.Host.StepUntil(() => timer.IsTimedOut, 11));
        Assert.Equal(0f, timer.timeRemaining);
        Assert.True(game.Level.TimeOutPanel.ActiveSelf);
        Assert.Equal(Vector3.Zero, game.Level.TimeOutPanel.Transform.LocalScale);
        Assert.False(timer.IsWarningPhaseOn);
        // The panel is activated at scale zero and needs this second to grow to full size.
        game.Host.StepSeconds(1.0);
        Assert.Equal(Vector3.One, game.Level.TimeOutPanel.Transform.LocalScale);
        // 12 s of countdown plus the 1 s just stepped makes about 13; the upper bound leaves 0.2 s
        // for frame rounding.
        Assert.InRange(game.Engine.Clock.Time, 12f, 13.2f);
    }

    [Fact]
    public void A_long_frame_past_zero_sets_the_count_to_exactly_zero()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", time: 0.5f));
        // Scaled time makes the frames overshoot the half second, so a count that was not clamped
        // would end below zero.
        game.Engine.Clock.TimeScale = 60f;
        game.Host.Step(3);

        Assert.True(game.Timer.IsTimedOut);
        Assert.Equal(0f, game.Timer.timeRemaining);
    }

    [Fact]
    public void The_introduction_slides_in_on_the_first_level_of_an_installation_only()
    {
        var log = new Log();
        var store = SettingsStore.InMemory(log);

        var first = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1"), store);
        var panel = first.Level.TimerIntroPanel;
        Assert.Equal(new Vector2(0f, panel.SizeDelta.Y), panel.AnchoredPosition);
        first.Host.StepSeconds(0.6);
        Assert.Equal(-250f, panel.AnchoredPosition.Y, 3);
        // The flag is stored once the panel has been shown, before anyone clicks the button.
        Assert.Equal(1, store.GetInt(ManagerTimer.TimerShownKey));
        Assert.True(first.Host.Click("Got it"));
        Assert.False(panel.SceneObject.ActiveSelf);

        var second = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1"), store);
        second.Host.StepSeconds(0.6);
        var again = second.Level.TimerIntroPanel;
        Assert.Equal(new Vector2(0f, again.SizeDelta.Y), again.AnchoredPosition); // left where the level put it, out of sight
    }

    [Fact]
    public void The_introduction_left_open_goes_away_when_the_level_is_won()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", slots: 1), SettingsStore.InMemory(new Log()));
        game.Settle();
        Assert.True(game.Timer.IsIntroductionShowing);

        game.Tap(0, 0);
        Assert.True(game.Host.StepUntil(() => game.Level.CompletePanel.ActiveSelf, 5));
        game.Host.Step();

        Assert.False(game.Timer.IsIntroductionShowing);
        Assert.False(game.Level.TimerIntroPanel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_level_is_won_or_lost_the_countdown_stops_and_never_times_out(bool win)
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", slots: 1, time: 4f));
        game.Settle();
        // Column 0 is Red and fills the one-seat Red bus; column 1 is Blue, which takes the only
        // slot and loses.
        game.Tap(0, win ? 0 : 1);
        Assert.True(game.Host.StepUntil(() => game.Buses.isLevelCompleted || game.Level.FailPanel.ActiveSelf, 3));
        var left = game.Timer.timeRemaining;

        // Six seconds outlast the whole 4 s countdown, so a timer still running would have reached
        // zero.
        game.Host.StepSeconds(6);

        Assert.Equal(win, game.Level.CompletePanel.ActiveSelf);
        Assert.Equal(!win, game.Level.FailPanel.ActiveSelf);
        Assert.False(game.Level.TimeOutPanel.ActiveSelf);
        Assert.False(game.Timer.IsTimedOut);
        Assert.Equal(left, game.Timer.timeRemaining);
    }
}
