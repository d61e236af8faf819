/*
 * Builds the puzzle's scene list from level files, shipped, damaged or missing, and plays it from
 * the start screen. Tests that need their own list fill a temporary folder first and then call
 * PuzzleCatalogue.Create on it; the folder's content at that moment decides the list, so a changed
 * file shows up only in a newly created catalogue. Restart carries the saved data over to a game
 * with such a new list. Dump reads the level's state as JSON, and Settle uses it to wait until the
 * board can take the next tap.
 */
using System.Text.Json.Nodes;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Diagnostics;

namespace Busway.Game.Tests.Puzzle.Scenes;

/// <summary>The puzzle's build list over real level files, played through the start screen.</summary>
public sealed class PuzzleCatalogueTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shipped(string file) => Path.Combine(PuzzleLevelLoader.ShippedDirectory, file);

    [Fact]
    public void The_shipped_levels_follow_the_start_screen_in_file_name_order()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        var catalogue = PuzzleCatalogue.Create(log);

        var files = PuzzleLevelLoader.ShippedLevelFiles().Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.True(files.Count >= 3);
        // Fixes the layout that the stored numbers rely on: the start screen is index 0 and the
        // n-th level file is index n.
        Assert.Equal(["Start", .. files], catalogue.Names);
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void A_damaged_level_file_is_reported_once_by_name_and_the_game_goes_on_without_it()
    {
        File.Copy(Shipped("level-01.json"), Path.Combine(_folder, "a-first.json"));
        // Lowers the seats of a red bus from 3 to 1 while its capacity stays 3, which is still
        // valid JSON but a refused level. Replace changes nothing when the text isn't found; the
        // file would then load, and the name list below would fail.
        var broken = File.ReadAllText(Shipped("level-02.json")).Replace("{ \"color\": \"Red\", \"capacity\": 3, \"seats\": 3", "{ \"color\": \"Red\", \"capacity\": 3, \"seats\": 1", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_folder, "b-broken.json"), broken);
        // Keeps the first 200 characters, so the JSON stops in the middle. This is the other kind
        // of damage: the file can't be parsed at all.
        File.WriteAllText(Path.Combine(_folder, "c-cut.json"), File.ReadAllText(Shipped("level-03.json"))[..200]);
        File.Copy(Shipped("level-03.json"), Path.Combine(_folder, "d-last.json"));
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        var catalogue = PuzzleCatalogue.Create(log, _folder);

        Assert.Equal(["Start", "a-first", "d-last"], catalogue.Names);
        // Collection demands exactly two errors in file order. The first names the offending field
        // as well as the file; the second can name just the file.
        Assert.Collection(
            capture.Errors,
            e => Assert.StartsWith("Puzzle level left out: b-broken.json: buses[0].seats: ", e.Text),
            e => Assert.StartsWith("Puzzle level left out: c-cut.json: ", e.Text));

        // The list still plays: the first level follows the start screen, the last one wraps.
        using var game = new FlowHost(catalogue);
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();
        Assert.True(game.Host.Click("Play"));
        game.Host.Step(2);
        Assert.Equal("Start,a-first active a-first", game.Where);
    }

    [Fact]
    public void Play_shows_level_1_over_a_hidden_start_screen_and_winning_it_goes_on_to_level_2_which_the_next_Play_continues()
    {
        File.Copy(Shipped("level-01.json"), Path.Combine(_folder, "level-01.json"));
        File.Copy(Shipped("level-02.json"), Path.Combine(_folder, "level-02.json"));
        var catalogue = PuzzleCatalogue.Create(new Log(), _folder);
        using var game = new FlowHost(catalogue);
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        Assert.True(game.Host.Click("Play"));
        game.Host.Step(2);

        Assert.Equal("Start,level-01 active level-01", game.Where);
        Assert.Null(game.Engine.Ui.FindButton("Play"));
        Assert.DoesNotContain(game.Engine.Ui.VisibleTexts(), t => t.Value == "Busway");
        // The board is read from the state dump: 9 cells, of which 6 carry a colour and 3 are
        // null.
        var board = Dump(game)["cells"]!.AsArray();
        Assert.Equal(9, board.Count);
        Assert.Equal(6, board.Count(c => c!["color"] is not null));

        // Win it with the solver's taps, through the real camera and board.
        var level = PuzzleLevelLoader.Load(Path.Combine(_folder, "level-01.json")).Value;
        // Solves the same file the game has loaded, so the moves fit the board on screen. The
        // verdict is checked first, since without a winnable result the move list would prove
        // nothing.
        var solution = new PuzzleSolver().Solve(level.ToBoardState());
        Assert.Equal(SolveVerdict.Winnable, solution.Verdict);
        // The first tap needs this wait too, because the bus has to have arrived before a
        // passenger can be sent.
        Settle(game);
        foreach (var move in solution.Moves)
        {
            // The object's name is built from the move's row and column, and has to match the name
            // the board gives its cells. A failed tap reports the move.
            Assert.True(game.Host.TapObject($"GridPart {move.Row},{move.Column}"), move.ToString());
            Settle(game);
        }

        Assert.True(game.Host.StepUntil(() => game.Engine.Ui.FindButton("Next") is not null, 10), "no Next button after the win");
        game.Host.StepSeconds(1); // the panel pops in
        Assert.True(game.Host.Click("Next"));
        game.Host.Step(2);
        Assert.Equal("level-02 active level-02", game.Where);
        // Compares with the name inside the level file, so it proves that the file's content was
        // loaded and not just a scene with the right name.
        Assert.Equal(PuzzleLevelLoader.Load(Path.Combine(_folder, "level-02.json")).Value.Name, Dump(game)["level"]!.GetValue<string>());

        game.Engine.Quit();
        Assert.Equal(2, game.OnDisk(ManagerSave.LastSceneIndexKey));

        using var again = game.Restart(PuzzleCatalogue.Create(new Log(), _folder));
        again.Engine.Scenes.LoadSceneNow(0);
        again.Host.Step();
        Assert.Contains(again.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 2 of 2");
        Assert.True(again.Host.Click("Play"));
        again.Host.Step(2);
        Assert.Equal("Start,level-02 active level-02", again.Where);
    }

    [Fact]
    public void A_level_file_damaged_at_a_later_start_does_not_move_the_player_off_their_level()
    {
        foreach (var file in new[] { "level-01.json", "level-02.json", "level-03.json" })
        {
            File.Copy(Shipped(file), Path.Combine(_folder, file));
        }

        // Every file good: the player moves on to level 3 and quits there; the stored number is its build index.
        using var first = new FlowHost(PuzzleCatalogue.Create(new Log(), _folder));
        first.Engine.Scenes.LoadSceneNow(0);
        first.Host.Step();
        Assert.True(first.Host.Click("Play"));
        first.Host.Step(2);
        // Moves on through the loader instead of winning, from index 1 to 2 and then to 3. Each
        // load needs its steps before the next call, because SceneLoader is looked up again in the
        // new scene.
        first.SceneLoader.LoadNextScene();
        first.Host.Step(2);
        first.SceneLoader.LoadNextScene();
        first.Host.Step(2);
        Assert.Equal("level-03 active level-03", first.Where);
        first.Engine.Quit();
        Assert.Equal(3, first.OnDisk(ManagerSave.LastSceneIndexKey));

        // Level 2's file is damaged at the next start: the game goes on without it, and Play
        // still continues with the level the player was on.
        var level2 = Path.Combine(_folder, "level-02.json");
        File.WriteAllText(level2, File.ReadAllText(Shipped("level-02.json"))[..200]);
        // The list is now Start, level-01, level-03. Level-03 sits at position 2, hence "level 2
        // of 2", while the stored number stays 3; the two counts differ as soon as a file is left
        // out.
        using var damaged = first.Restart(PuzzleCatalogue.Create(new Log(), _folder));
        damaged.Engine.Scenes.LoadSceneNow(0);
        damaged.Host.Step();
        Assert.Contains(damaged.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 2 of 2");
        Assert.True(damaged.Host.Click("Play"));
        damaged.Host.Step(2);
        Assert.Equal("Start,level-03 active level-03", damaged.Where);
        damaged.Engine.Quit();
        // The quit has to write 3, the number with the damaged file counted in. Writing the
        // position 2 would send the player to level-02 once that file is mended.
        Assert.Equal(3, damaged.OnDisk(ManagerSave.LastSceneIndexKey));

        // Mended again: still level 3.
        File.Copy(Shipped("level-02.json"), level2, overwrite: true);
        using var mended = damaged.Restart(PuzzleCatalogue.Create(new Log(), _folder));
        mended.Engine.Scenes.LoadSceneNow(0);
        mended.Host.Step();
        Assert.Contains(mended.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 3 of 3");
        Assert.True(mended.Host.Click("Play"));
        mended.Host.Step(2);
        Assert.Equal("Start,level-03 active level-03", mended.Where);
    }

    /// <summary>
    /// The stored number counts the damaged files too: a is 1, b 2, c 3, d 4. So 3 is c itself, 2
    /// is the missing b and moves on to c, and 4 is the missing d with nothing after it, which goes
    /// back to a. 0 and 5 name no level and also give a.
    /// </summary>
    [Theory]
    [InlineData(3, "c")]
    [InlineData(2, "c")] // the level the player was on was itself left out: the one after it
    [InlineData(4, "a")] // the last level was left out: back to the first, as after the last level
    [InlineData(5, "a")] // beyond the shipped levels
    [InlineData(0, "a")]
    public void A_stored_level_that_was_left_out_continues_with_the_next_one_there_is(int stored, string expected)
    {
        // Shipped: a, b (damaged), c, d (damaged). Build list: Start, a, c.
        File.Copy(Shipped("level-01.json"), Path.Combine(_folder, "a.json"));
        // A lone brace is unfinished JSON, so the file takes its place in the numbering but gives
        // no scene.
        File.WriteAllText(Path.Combine(_folder, "b.json"), "{");
        File.Copy(Shipped("level-02.json"), Path.Combine(_folder, "c.json"));
        File.WriteAllText(Path.Combine(_folder, "d.json"), "{");
        // The started flag is seeded along with the index; without it the start screen would treat
        // Play as the first choice ever.
        using var game = new FlowHost(PuzzleCatalogue.Create(new Log(), _folder), (ManagerSave.HasGameStartedBeforeKey, 1), (ManagerSave.LastSceneIndexKey, stored));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        Assert.True(game.Host.Click("Play"));
        game.Host.Step(2);

        Assert.Equal(expected, game.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Calls the section's delegate anew, so the result is a snapshot. Read it again after
    /// stepping; an older object doesn't follow the game.
    /// </summary>
    private static JsonObject Dump(FlowHost game) => game.Engine.DumpSections[PuzzleLevel.DumpSection]()!.AsObject();

    /// <summary>
    /// At rest means that nobody is walking and either the level is won or a bus has arrived. The
    /// won test comes first and the bus is read null-safely, because after the last move there may
    /// be no bus left to wait for. The limit is 30 s.
    /// </summary>
    private static void Settle(FlowHost game) => Assert.True(game.Host.StepUntil(
        () =>
        {
            var puzzle = Dump(game);
            return puzzle["walking"]!.GetValue<int>() == 0
                && (puzzle["won"]!.GetValue<bool>() || puzzle["bus"]?["arrived"]?.GetValue<bool>() == true);
        },
        30), "the level did not come to rest");
}
