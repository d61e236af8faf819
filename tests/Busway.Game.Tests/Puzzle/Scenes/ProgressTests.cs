/*
 * Plays one-cell levels to a win and checks what the save holds afterwards, both in the running
 * game and in a second one started on the same data. The constructor writes three level files into
 * a temporary folder, and Catalogue builds a new build list from it for the first start and for
 * the restart. Win plays the level that is open and returns with the complete panel up; Status and
 * Open read the start screen, so they need scene 0 loaded and stepped first.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Diagnostics;
using Busway.Platform.Scenes;

namespace Busway.Game.Tests.Puzzle.Scenes;

/// <summary>
/// Progress across a real restart: two one-tap levels in a folder of their own, won through the
/// start screen and taps, then the game started again on the same data folder without a quit
/// (the window closed on the panel).
/// </summary>
public sealed class ProgressTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-progress-").FullName;

    public ProgressTests()
    {
        // Writes level-01 to level-03 with the same single-cell board, so one tap on cell 0,0 wins
        // whichever level is open. The name and the file number run together, which keeps file
        // order and level number equal.
        for (var i = 1; i <= 3; i++)
        {
            var data = TestLevels.FromRows(["R"], "R1");
            data.Name = "Level " + i;
            File.WriteAllText(Path.Combine(_folder, $"level-0{i}.json"), PuzzleLevelWriter.Write(data));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private SceneCatalogue Catalogue() => PuzzleCatalogue.Create(new Log(), _folder);

    private static void Win(FlowHost game)
    {
        // The null-conditional lets the wait begin before the level's BusManager exists: a missing
        // manager counts as not arrived yet. The tap comes after the arrival, and each wait has
        // its own limit and message, so a hang shows which stage failed.
        Assert.True(game.Host.StepUntil(() => game.Engine.FindObjectOfType<BusManager>()?.iscurrentBusReachedDestination == true, 10), "the bus never reached the stop");
        Assert.True(game.Host.TapObject(GridCreator.CellName(0, 0)));
        Assert.True(game.Host.StepUntil(() => game.Engine.Ui.FindButton("Next") is not null, 20), "no complete panel");
        game.Host.StepSeconds(1.2); // the panel's pop-in
    }

    /// <summary>
    /// Single throws on no match and on two, so reading the status also checks that exactly one
    /// visible text offers to continue.
    /// </summary>
    private static string Status(FlowHost game) =>
        game.Engine.Ui.VisibleTexts().Select(t => t.Value).Single(v => v.Contains("Continue with", StringComparison.Ordinal));

    /// <summary>
    /// A level counts as open when a button labelled with its bare number can be found. The
    /// invariant culture keeps the digits the same on any machine.
    /// </summary>
    private static bool Open(FlowHost game, int level) => game.Engine.Ui.FindButton(level.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not null;

    [Fact]
    public void A_win_is_on_disk_at_once_so_a_restart_continues_with_the_next_level_and_unlocks_it()
    {
        using var game = new FlowHost(Catalogue(), (ManagerTimer.TimerShownKey, 1));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();
        Assert.True(Open(game, 1));
        Assert.False(Open(game, 2));

        Assert.True(game.Host.Click("Play"));
        Win(game);
        // Read before the quit: winning level 1 has already moved the stored index to 2 and set
        // the won count to 1.
        Assert.Equal(2, game.OnDisk(ManagerSave.LastSceneIndexKey));
        Assert.Equal(1, game.OnDisk(PuzzleProgress.LevelsWonKey));

        // The window closes on the complete panel: the quit keeps what the win stored.
        game.Engine.Quit();
        game.Host.Step();
        Assert.Equal(2, game.OnDisk(ManagerSave.LastSceneIndexKey));
        using var again = game.Restart(Catalogue());
        again.Engine.Scenes.LoadSceneNow(0);
        again.Host.Step();
        Assert.Equal("Continue with level 2 of 3", Status(again));
        Assert.True(Open(again, 1));
        Assert.True(Open(again, 2));
        Assert.False(Open(again, 3));

        // Play continues where the win left off; the level select replays a won level.
        Assert.True(again.Host.Click("1"));
        again.Host.Step(2);
        Assert.Equal("Start,level-01 active level-01", again.Where);
    }

    [Fact]
    public void After_the_last_level_the_ending_shows_first_then_play_again_starts_over_and_a_restart_remembers_it()
    {
        // Seeds a player with two levels won who stands on index 3, the last of three. Play
        // therefore opens level 3, and one win finishes the list.
        using var game = new FlowHost(Catalogue(), (ManagerTimer.TimerShownKey, 1), (ManagerSave.HasGameStartedBeforeKey, 1), (PuzzleProgress.LevelsWonKey, 2), (ManagerSave.LastSceneIndexKey, 3));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();
        Assert.True(game.Host.Click("Play"));
        Win(game);
        Assert.Equal(1, game.OnDisk(PuzzleProgress.ClearedKey));
        // The index has already wrapped from 3 to 1 at the win, before a button on the panel is
        // pressed.
        Assert.Equal(1, game.OnDisk(ManagerSave.LastSceneIndexKey));

        Assert.True(game.Host.Click("Next"));
        game.Host.Step();
        Assert.True(game.Engine.FindObjectOfType<PuzzleEnding>()!.IsShowing);
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value == PuzzleEnding.Title);
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value.Contains("all 3 levels", StringComparison.Ordinal));
        Assert.Null(game.Engine.Ui.FindButton("Next"));
        // This line is logged when the scene loader wraps round to the first level. Its absence
        // shows that Next opened the ending without moving on; it appears once after Play again.
        Assert.DoesNotContain(game.Lines, l => l == "All scenes are completed");

        Assert.True(game.Host.Click(PuzzleEnding.PlayAgainLabel));
        game.Host.Step();
        // Start is missing from the loaded list because moving on replaces the loaded scenes,
        // whereas Play on the start screen loads the level over it.
        Assert.Equal("level-01 active level-01", game.Where);
        Assert.Single(game.Lines, "All scenes are completed");

        using var again = game.Restart(Catalogue());
        again.Engine.Scenes.LoadSceneNow(0);
        again.Host.Step();
        Assert.Equal("All 3 levels cleared! Continue with level 1 of 3", Status(again));
        // The index is back at 1, yet level 3 stays open, so what is unlocked does not follow from
        // the index alone.
        Assert.True(Open(again, 3));
    }
}
