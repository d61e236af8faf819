using Busway.Game.Puzzle.Editor;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Look;
using Busway.Game.Puzzle.Model;

namespace Busway.Game.Tests.Puzzle.Levels;

/// <summary>
/// Every level the game ships is proven winnable by the solver, and the solver's taps, played
/// one at a time through the real headless game, win it before its countdown runs out; after
/// each tap the game must come to rest exactly where the puzzle model says it will.
/// </summary>
public class ShippedLevelTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in PuzzleLevelLoader.ShippedLevelFiles())
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Fact]
    public void At_least_twelve_levels_ship()
    {
        Assert.True(PuzzleLevelLoader.ShippedLevelFiles().Count >= 12, $"only {PuzzleLevelLoader.ShippedLevelFiles().Count} level files in {PuzzleLevelLoader.ShippedDirectory}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solvers_taps_win_the_level_in_the_real_game_before_its_countdown(string file)
    {
        var data = PuzzleLevelLoader.Load(Path.Combine(PuzzleLevelLoader.ShippedDirectory, file)).Value;
        var model = data.ToBoardState();
        var solution = new PuzzleSolver().Solve(model);
        Assert.True(solution.Verdict == SolveVerdict.Winnable, $"{file}: {solution.Reason}");

        using var play = LevelPlay.Start(data);
        var timeout = data.BusManager.MoveDuration * 3 + 30;
        Assert.True(play.SettleInto(LevelPlay.Describe(model), timeout), $"{file}: the game did not start as the model does.\nmodel:\n{LevelPlay.Describe(model)}\ngame:\n{play.Describe()}");

        // A first run shows the timer's introduction; a player puts it away before playing.
        play.Host.Click(PuzzleHud.IntroButtonLabel);

        var done = new List<PuzzleMove>();
        foreach (var move in solution.Moves)
        {
            PuzzleRules.Apply(model, move);
            done.Add(move);
            play.Play(move);
            var expected = LevelPlay.Describe(model);
            Assert.True(
                play.SettleInto(expected, timeout),
                $"{file}: after {string.Join(", ", done)} the game and the model part ways.\nmodel:\n{expected}\ngame:\n{play.Describe()}\nlog:\n{string.Join("\n", play.Log.Lines.TakeLast(12).Select(l => l.Text))}");
        }

        Assert.True(play.Level.IsWon, $"{file}: the last tap did not win");
        play.Host.StepSeconds(LevelPlayTime.WinPanelDelaySeconds + 0.1);
        Assert.True(play.Level.CompletePanel.ActiveSelf, $"{file}: no complete panel");
        Assert.False(play.Level.IsFailed, $"{file}: the fail panel is up");
        Assert.False(play.Level.IsTimedOut, $"{file}: timed out");
        Assert.True(play.Level.Timer.timeRemaining > 0, $"{file}: the countdown ran out");

        // The level check judges the countdown by this estimate; it must not promise less time than the game takes.
        var timed = LevelPlayTime.Time(data.ToBoardState(), solution.Moves, data.GridCreator.DistanceBetweenGridParts, data.BusManager.MoveDuration);
        var estimate = LevelPlayTime.Total(timed, data.BusManager.MoveDuration);
        output.WriteLine($"{file}: won in {play.Elapsed:F1} s of game time ({solution.Moves.Count} moves; estimated {estimate:F1} s); {play.Level.Timer.timeRemaining:F1} s of {data.Timer.TimeRemaining} s left");
        Assert.InRange(play.Elapsed, estimate - 3, estimate + 0.5);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Tapping_carelessly_loses_every_level_after_the_first(string file)
    {
        var start = PuzzleLevelLoader.Load(Path.Combine(PuzzleLevelLoader.ShippedDirectory, file)).Value.ToBoardState();
        var loses = PuzzleSolver.CarelessOrderLoses(start, out var loss);
        if (file == "level-01.json")
        {
            // The first level teaches the taps; any order wins it.
            Assert.False(loses);
            return;
        }

        Assert.True(loses, $"{file}: every careless order tried won");
        var replay = start.Clone();
        foreach (var move in loss!.Moves)
        {
            PuzzleRules.Apply(replay, move);
        }

        Assert.False(replay.HasWon);
    }
}
