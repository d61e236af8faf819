/*
 * Drives the pause panel through a headless game: keys, taps and button clicks go in, and the
 * loaded scenes, the visible texts, the countdown and the clock are read back. The class makes a
 * temporary folder with two shipped level files, and xUnit builds a new instance per test, so the
 * tests share no folder. InLevel starts the game on the start screen and brings it into level-02;
 * a test then pauses from there. Loads and clicks take effect while the host steps, so a Step call
 * has to come before the state is checked.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Diagnostics;
using Busway.Platform.Input;

namespace Busway.Game.Tests.Puzzle.Scenes;

public sealed class PauseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-pause-").FullName;

    public PauseTests()
    {
        // With these two files alone, level-02 is the first level in the build list. That is why
        // Play opens it and the start screen later counts it as level 1 of 2.
        File.Copy(Path.Combine(PuzzleLevelLoader.ShippedDirectory, "level-02.json"), Path.Combine(_folder, "level-02.json"));
        File.Copy(Path.Combine(PuzzleLevelLoader.ShippedDirectory, "level-03.json"), Path.Combine(_folder, "level-03.json"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private FlowHost InLevel()
    {
        var game = new FlowHost(PuzzleCatalogue.Create(new Log(), _folder), (ManagerTimer.TimerShownKey, 1));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        // On the start screen the key has nothing to pause or go back to.
        game.Host.HoldKey(Key.Escape, 0.05);
        Assert.Equal("Start active Start", game.Where);
        Assert.True(game.Host.Click("Play"));
        game.Host.Step(2);
        Assert.Equal("Start,level-02 active level-02", game.Where);
        return game;
    }

    private static bool Shows(FlowHost game, string text) => game.Engine.Ui.VisibleTexts().Any(t => t.Value == text);

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Escape_or_p_pauses_the_level_and_the_countdown_stands_still_until_resume(Key key)
    {
        using var game = InLevel();
        var timer = game.Engine.FindObjectOfType<ManagerTimer>()!;
        game.Host.HoldKey(key, 0.05);
        Assert.True(Shows(game, PuzzlePause.Title));
        // Read while the panel is up. The comparison after 3 s is exact, because a paused
        // countdown may not lose even one frame.
        var left = timer.timeRemaining;
        game.Host.StepSeconds(3);
        Assert.Equal(left, timer.timeRemaining);
        Assert.Equal("Start,level-02 active level-02", game.Where);

        Assert.True(game.Host.Click(PuzzlePause.ResumeLabel));
        game.Host.Step();
        Assert.False(Shows(game, PuzzlePause.Title));
        game.Host.StepSeconds(1);
        // One second of steps should take about 1 off the countdown; asking for 0.5 leaves room
        // for frames around the resume.
        Assert.True(timer.timeRemaining < left - 0.5f);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_button_then_restart_rebuilds_the_level_and_home_goes_back_to_the_start_screen_offering_it_again()
    {
        using var game = InLevel();
        // Kept for its identity: a restart that merely reset the old timer would hand back this
        // same object and fail NotSame below.
        var before = game.Engine.FindObjectOfType<ManagerTimer>();
        game.Host.StepSeconds(2);
        game.Host.Tap(418, 42); // the pause button, beside the level's name
        Assert.True(Shows(game, PuzzlePause.Title));
        Assert.True(game.Host.Click(PuzzlePause.RestartLabel));
        game.Host.Step(2);
        var after = game.Engine.FindObjectOfType<ManagerTimer>()!;
        Assert.NotSame(before, after);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(Shows(game, PuzzlePause.Title));

        game.Host.HoldKey(Key.Escape, 0.05);
        Assert.True(game.Host.Click(PuzzlePause.HomeLabel));
        game.Host.Step(2);
        Assert.Equal("Start active Start", game.Where);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.NotNull(game.Engine.Ui.FindButton("Play"));
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 1 of 2");
    }
}
