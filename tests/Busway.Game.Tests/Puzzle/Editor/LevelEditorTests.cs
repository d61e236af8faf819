/*
 * Drives LevelEditor through its New, Set, Run, Check and Solve commands on files in a temporary
 * folder. Most tests begin with Make, which builds a level using the commands under test, then
 * change it and load the result through Read. Refusals are judged by comparing the file's text
 * before and after the command. The two writers gather output from all editors used in a test, so
 * tests that compare whole output clear _out first.
 */
using Busway.Game.Common;
using Busway.Game.Puzzle.Editor;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Scripting;

namespace Busway.Game.Tests.Puzzle.Editor;

/// <summary>
/// The level editor's commands on real files: what each leaves in the saved level, what it
/// refuses (with a message, exit 2 and the file as it was), and what check and solve say.
/// </summary>
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and may reuse names such as level.json.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-editor-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each use creates a new editor, so nothing passes from one command to the next except the
    /// file on disk and the text in the two writers.
    /// </summary>
    private LevelEditor Editor => new(_out, _err);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// The draft check accepts levels that cannot be played yet, such as one with no cells or
    /// buses, which the tests of single commands read back.
    /// </summary>
    private static PuzzleLevelData Read(string path) => PuzzleLevelLoader.Load(path, PuzzleLevelCheck.Draft).Value;

    /// <summary>A level made with the editor's own commands from rows of colour letters ('.' free) and a queue such as "R3 B2".</summary>
    private string Make(string name, string[] rows, string buses, int slots, float countdown = 100f)
    {
        var path = PathOf(name);
        Assert.Equal(0, Editor.New(path));
        // Sizes and slot count are saved before the two Create commands, which build from these
        // fields. The column count comes from the first row, so a longer row further down would
        // name cells that do not exist.
        Assert.Equal(0, Editor.Set(path, [("RowCount", $"{rows.Length}"), ("ColumnCount", $"{rows[0].Length}"), ("numberOfBusLineSlots", $"{slots}"), ("timeRemaining", $"{countdown}"), ("moveDuration", "1"), ("layout", "centre")]));
        Assert.Equal(0, Editor.Run(path, "Create Grid"));
        Assert.Equal(0, Editor.Run(path, "Create Bus Line Slots"));
        var cells = new List<(string, string)>();
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != '.')
                {
                    // Letters other than R, B and Y become Green, so a test that needs another
                    // colour has to extend this switch.
                    cells.Add(($"GridPart {r},{c}", $"{rows[r][c]}" switch { "R" => "Red", "B" => "Blue", "Y" => "Yellow", _ => "Green" }));
                }
            }
        }

        // A board of free cells only has nothing to set, so the command is skipped.
        if (cells.Count > 0)
        {
            Assert.Equal(0, Editor.Set(path, cells));
        }

        foreach (var bus in buses.Split(' '))
        {
            // An entry such as "R3" splits into Red and capacity 3. CreateBus takes both from the
            // saved fields, so they are set again before each run, and the order of the entries
            // becomes the order of the queue.
            Assert.Equal(0, Editor.Set(path, [("ColorType", bus[..1] switch { "R" => "Red", "B" => "Blue", "Y" => "Yellow", _ => "Green" }), ("capacity", bus[1..])]));
            Assert.Equal(0, Editor.Run(path, "CreateBus"));
        }

        return path;
    }

    [Fact]
    public void New_writes_the_controllers_defaults_with_nothing_built_and_never_overwrites()
    {
        var path = PathOf("fresh.json");

        Assert.Equal(LevelEditor.ExitOk, Editor.New(path));

        var level = Read(path);
        Assert.Equal((5, 2f), (level.GridCreator.NumberOfBusLineSlots, level.GridCreator.Spacing));
        Assert.Equal(5f, level.BusManager.MoveDuration);
        Assert.Equal(100f, level.Timer.TimeRemaining);
        Assert.Equal((3, 3), (level.BusManager.BusPrefab.Capacity, level.BusManager.BusPrefab.Seats));
        // The colour table holds one entry for each ColorType, in the order of the enum, so a
        // colour added to the enum needs an entry here too.
        Assert.Equal(Enum.GetValues<ColorType>(), level.Colors.Select(c => c.ColorType));
        Assert.Empty(level.Cells);
        Assert.Empty(level.Slots);
        Assert.Empty(level.Buses);
        Assert.True(level.Camera.Position.Y > 0f && level.Camera.Euler.X > 0f, "the camera looks down on the board");

        // The text is kept so that the second New can be shown to leave the existing file exactly
        // as it was.
        var before = File.ReadAllText(path);
        Assert.Equal(LevelEditor.ExitBadInput, Editor.New(path));
        Assert.Contains("already exists", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(path));
    }

    [Fact]
    public void Each_level_building_command_leaves_its_result_in_the_saved_file()
    {
        var path = PathOf("built.json");
        Editor.New(path);
        // These values decide the results below: 2 × 3 gives six cells, and 4 slots at spacing 2
        // stand at X 0, 2, 4 and 6.
        Editor.Set(path, [("RowCount", "2"), ("ColumnCount", "3"), ("DistanceBetweenGridParts", "1.5"), ("numberOfBusLineSlots", "4"), ("spacing", "2")]);

        Assert.Equal(0, Editor.Run(path, "Create Grid"));
        var level = Read(path);
        Assert.Equal(
            [(0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2)],
            level.Cells.Select(c => (c.Row, c.Column)));
        // Create Grid makes empty cells; passengers come only from later commands.
        Assert.All(level.Cells, c => Assert.False(c.Passenger));

        Assert.Equal(0, Editor.Run(path, "Create Bus Line Slots"));
        Assert.Equal([0f, 2f, 4f, 6f], Read(path).Slots.Select(s => s.X));

        Editor.Set(path, [("RandomCharacterCount", "3"), ("RandomCharacterColorType", "Yellow")]);
        Assert.Equal(0, Editor.Run(path, "Random Place", seed: 7));
        // Yellow passengers are counted rather than located, since the seed decides where they
        // stand.
        Assert.Equal(3, Read(path).Cells.Count(c => c.Passenger && c.Color == ColorType.Yellow));

        Editor.Set(path, [("ColorType", "Yellow"), ("capacity", "3")]);
        Assert.Equal(0, Editor.Run(path, "CreateBus"));
        Editor.Set(path, [("ColorType", "Blue"), ("capacity", "5")]);
        Assert.Equal(0, Editor.Run(path, "CreateBus"));
        // The seats follow the capacity, so the Blue bus gets 5 rather than the 3 of a new level.
        Assert.Equal([(ColorType.Yellow, 3, 3), (ColorType.Blue, 5, 5)], Read(path).Buses.Select(b => (b.Color, b.Capacity, b.Seats)));

        // RemoveBus takes the bus at the back of the queue, here the Blue one added last.
        Assert.Equal(0, Editor.Run(path, "RemoveBus"));
        Assert.Equal([ColorType.Yellow], Read(path).Buses.Select(b => b.Color));

        Assert.Equal(0, Editor.Run(path, "Remove All Bus Line Slots"));
        Assert.Empty(Read(path).Slots);

        Assert.Equal(0, Editor.Run(path, "Remove Grid"));
        Assert.Empty(Read(path).Cells);
        // The message still says 2 × 3 because Remove Grid deletes the cells but keeps the row and
        // column counts.
        Assert.Contains("\"Remove Grid\": 2 × 3 board with 0 cells", _out.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.Levels), MemberType = typeof(ShippedLevelTests))]
    public void Building_a_level_and_reading_it_back_changes_nothing(string file)
    {
        // Every command saves what it reads back from the built objects; nothing else may move.
        var data = PuzzleLevelLoader.Load(Path.Combine(PuzzleLevelLoader.ShippedDirectory, file)).Value;

        // The change does nothing, so a difference can only come from building the objects or
        // reading them back; no random command runs, so the seed has no effect here.
        var again = LevelObjects.Change(data, seed: 1, _ => { });

        Assert.Equal(PuzzleLevelLoader.ToJson(data), PuzzleLevelLoader.ToJson(again));
    }

    [Fact]
    public void Random_Place_repeats_with_its_seed_and_never_fills_a_taken_cell()
    {
        var a = Make("a.json", ["RR..", "...."], "R2", 1);
        // The copy gives both runs the same starting text, which makes the whole files comparable
        // after equal seeds.
        File.Copy(a, PathOf("b.json"));
        foreach (var path in new[] { a, PathOf("b.json") })
        {
            Editor.Set(path, [("RandomCharacterCount", "4"), ("RandomCharacterColorType", "Green")]);
            Assert.Equal(0, Editor.Run(path, "Random Place", seed: 42));
        }

        Assert.Equal(File.ReadAllText(a), File.ReadAllText(PathOf("b.json")));
        var level = Read(a);
        // Of the 8 cells, 2 keep their Red and 4 get Green, which leaves the 2 free cells that the
        // failing run below relies on.
        Assert.Equal(2, level.Cells.Count(c => c.Passenger && c.Color == ColorType.Red));
        Assert.Equal(4, level.Cells.Count(c => c.Passenger && c.Color == ColorType.Green));
        Assert.Contains("(seed 42)", _out.ToString(), StringComparison.Ordinal);

        // Two cells left and three asked for: the operation fails part-way and nothing is saved.
        Editor.Set(a, "RandomCharacterCount", "3");
        var before = File.ReadAllText(a);
        Assert.Equal(LevelEditor.ExitBadInput, Editor.Run(a, "Random Place", seed: 1));
        Assert.Contains("no free cell", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(a));
    }

    /// <summary>
    /// All cases start from a 2 × 2 board with Red in its top row and one Red bus of capacity 2.
    /// Some values fail on their own, as "many" does; others are well formed but break the level as
    /// a whole. With RowCount 1, for example, cells[2] is (1, 0), the first cell outside the
    /// remaining row.
    /// </summary>
    [Theory]
    [InlineData("RowCount", "many", "RowCount: \"many\" is not a whole number")]
    [InlineData("spacing", "-1", "spacing: -1 is out of range")]
    [InlineData("ColorType", "Pink", "ColorType: \"Pink\" is not a colour")]
    [InlineData("timeRemaining", "0", "timeRemaining: 0 is out of range")]
    [InlineData("busLineSlotsPoint", "1,2", "busLineSlotsPoint: \"1,2\" is not a position")]
    [InlineData("colour", "Red", "there is no field \"colour\"")]
    [InlineData("buses[4].capacity", "2", "buses[4].capacity: the queue has 1 bus")]
    [InlineData("buses[0].wheels", "4", "a bus has no field \"wheels\"")]
    [InlineData("GridPart 5,0", "Red", "there is no cell GridPart 5,0")]
    [InlineData("GridPart 0,0", "Teal", "\"Teal\" is not a colour")]
    [InlineData("RowCount", "1", "cells[2].row: row 1 is outside the board's rows 0 to 0")]
    [InlineData("buses[0].seats", "1", "buses[0].seats: 1 seats for capacity 2")]
    public void A_wrong_field_or_value_is_refused_with_its_reason_and_the_file_untouched(string field, string value, string message)
    {
        var path = Make("level.json", ["RR", ".."], "R2", 1);
        var before = File.ReadAllText(path);

        Assert.Equal(LevelEditor.ExitBadInput, Editor.Set(path, field, value));

        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(path));
    }

    [Fact]
    public void Several_changes_are_made_all_or_none()
    {
        var path = Make("level.json", ["RR", ".."], "R2", 1);
        var before = File.ReadAllText(path);

        // The first change is valid and the second is not, so an unchanged file shows that the 30
        // s was not saved on its own.
        Assert.Equal(LevelEditor.ExitBadInput, Editor.Set(path, [("timeRemaining", "30"), ("moveDuration", "fast")]));
        Assert.Equal(before, File.ReadAllText(path));

        Assert.Equal(LevelEditor.ExitOk, Editor.Set(path, [("timeRemaining", "30"), ("moveDuration", "3")]));
        Assert.Equal((30f, 3f), (Read(path).Timer.TimeRemaining, Read(path).BusManager.MoveDuration));
    }

    [Fact]
    public void Cells_take_and_lose_passengers_and_feeders_and_the_solver_sees_them()
    {
        var path = Make("level.json", ["R.", ".."], "R1", 2);

        // One call covers the forms a cell takes: "empty" removes the passenger, a colour name
        // places one, and the fields ColorType and pipe turn (0, 1) into a Yellow feeder, which
        // holds no passenger.
        Assert.Equal(0, Editor.Set(path, [("GridPart 0,0", "empty"), ("GridPart 1,1", "Blue"), ("GridPart 0,1.ColorType", "Yellow"), ("GridPart 0,1.pipe", "true")]));

        var level = Read(path);
        Assert.Equal(
            [(0, 0, false), (0, 1, false), (1, 0, false), (1, 1, true)],
            level.Cells.Select(c => (c.Row, c.Column, c.Passenger)));
        var state = level.ToBoardState();
        // The solver's board gives null for a cell without a passenger, so the emptied Red must
        // read as null.
        Assert.Null(state.GetCell(0, 0));
        Assert.Equal(ColorType.Blue, state.GetCell(1, 1));
        Assert.Equal([new Feeder(0, 1, ColorType.Yellow)], state.Feeders);
        Assert.Equal(2, state.SlotCount);
        Assert.Equal([new QueuedBus(ColorType.Red, 1)], state.Buses);

        // Switching pipe off is enough to remove the feeder from the saved list, whatever colour
        // the cell keeps.
        Assert.Equal(0, Editor.Set(path, "GridPart 0,1.pipe", "false"));
        Assert.Empty(Read(path).Feeders);
    }

    [Fact]
    public void Create_Grid_over_a_built_board_is_refused_until_Remove_Grid()
    {
        var path = Make("level.json", ["RR"], "R2", 1);
        var before = File.ReadAllText(path);

        // The command adds cells without clearing the old ones, so it already collides at (0, 0)
        // and nothing is saved.
        Assert.Equal(LevelEditor.ExitBadInput, Editor.Run(path, "Create Grid"));
        Assert.Contains("a second cell at (0, 0)", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(path));

        Assert.Equal(0, Editor.Run(path, "Remove Grid"));
        Assert.Equal(0, Editor.Run(path, "Create Grid"));
        // The counts survived Remove Grid, so the 1 × 2 board gets its two cells back.
        Assert.Equal(2, Read(path).Cells.Count);
    }

    [Fact]
    public void An_unknown_command_is_refused_with_the_list_of_labels()
    {
        var path = Make("level.json", ["RR"], "R2", 1);

        // Labels are matched by exact case, so "create grid" is unknown although "Create Grid"
        // exists.
        Assert.Equal(LevelEditor.ExitBadInput, Editor.Run(path, "create grid"));

        Assert.Contains("\"Create Grid\"", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"Remove All Bus Line Slots\"", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_file_gets_the_loaders_message_from_every_command()
    {
        var path = Make("level.json", ["RR"], "R2", 1);
        // The search text follows the writer's spacing to the letter. If that layout changed,
        // nothing would be replaced, the file would stay valid and the next load would have no
        // error to give.
        var damaged = File.ReadAllText(path).Replace("{ \"color\": \"Red\", \"capacity\": 2", "{ \"color\": \"Red\", \"capacity\": \"two\"", StringComparison.Ordinal);
        File.WriteAllText(path, damaged);
        var message = PuzzleLevelLoader.Load(path).Error!.ToString();
        Assert.StartsWith("level.json: buses[0].capacity", message, StringComparison.Ordinal);
        _out.GetStringBuilder().Clear();

        Assert.Equal(LevelEditor.ExitBadInput, Editor.Set(path, "timeRemaining", "50"));
        Assert.Equal(LevelEditor.ExitBadInput, Editor.Run(path, "CreateBus"));
        Assert.Equal(LevelEditor.ExitBadInput, Editor.Solve(path));
        // Splitting yields one piece more than there are matches: three refusals give 4 pieces,
        // and 4 - 1 = 3.
        Assert.Equal(3, _err.ToString().Split(message).Length - 1);
        Assert.Equal(damaged, File.ReadAllText(path));

        // For Check a damaged file is a failed level, not bad input: it returns ExitFailed and
        // writes the message to _out instead of _err.
        Assert.Equal(LevelEditor.ExitFailed, Editor.Check([path]));
        Assert.Equal(message, _out.ToString().Trim());
    }

    [Fact]
    public void Check_passes_winnable_levels_and_fails_with_exit_1_on_any_that_is_not()
    {
        // Two slots let one Blue step aside so that the second Red can fill its bus, after which
        // both Blue board theirs. The a, b and c prefixes fix the order of the lines in the
        // folder's report.
        var winnable = Make("a-winnable.json", ["RB", "BR"], "R2 B2", 2);

        // One slot: the second Red is walled in by the two Blue, and the first Blue to leave takes the only slot.
        var walledIn = Make("b-walled-in.json", ["RB", "BR"], "R2 B2", 1);

        // Winnable, but its taps take longer than 3 seconds.
        Make("c-hurried.json", ["RB", "BR"], "R2 B2", 2, countdown: 3f);

        Assert.Equal(LevelEditor.ExitOk, Editor.Check([winnable]));
        _out.GetStringBuilder().Clear();

        Assert.Equal(LevelEditor.ExitFailed, Editor.Check([_folder]));

        var lines = _out.ToString().Trim().Split(Environment.NewLine);
        // Four passengers need one tap each, hence 4 taps; the pattern leaves the estimated
        // seconds open so that it does not depend on walking speeds.
        Assert.Matches(@"^a-winnable\.json: winnable in 4 taps \(about \d+ s of its 100 s countdown\)$", lines[0]);
        Assert.StartsWith("b-walled-in.json: not winnable: No tap order wins", lines[1], StringComparison.Ordinal);
        Assert.Matches(@"^c-hurried\.json: not winnable in time: its 4 winning taps take about \d+ s played one at a time, the countdown gives 3 s$", lines[2]);
        Assert.Equal("2 of 3 levels failed", lines[3]);
    }

    [Fact]
    public void Solve_prints_the_taps_and_its_script_wins_the_level_in_the_game()
    {
        // The Red bus comes first but the only Red stands behind Yellow, so a Yellow has to wait
        // in a slot before Red can leave.
        var path = Make("level.json", ["YYY", "YRY"], "R1 Y5", 2);
        var scriptPath = PathOf("solution.txt");
        _out.GetStringBuilder().Clear();

        Assert.Equal(LevelEditor.ExitOk, Editor.Solve(path, scriptPath));

        var data = PuzzleLevelLoader.Load(path).Value;
        var taps = _out.ToString().Trim().Split(Environment.NewLine);
        // Solving the same board again here works as an expectation only while the solver returns
        // the same moves for the same state.
        var expected = new PuzzleSolver().Solve(data.ToBoardState()).Moves.Select(m => $"{m.Row}, {m.Column}");
        Assert.Equal(expected, taps);

        // The script alone, with its own waits, wins the level in the headless game.
        using var play = LevelPlay.Start(data, store => store.SetInt("TimerShown", 1));
        var runner = new ScriptRunner(play.Host.Engine, ScriptSource.FromFile(scriptPath), new ScriptRunnerOptions { Output = TextWriter.Null, Errors = TextWriter.Null });
        int? exit = null;
        // The cap of 7200 frames ends the loop if the script hangs; exit then stays null and the
        // assert below fails with the runner's message.
        for (var frame = 0; frame < 60 * 120 && exit is null; frame++)
        {
            // The runner acts before the frame is stepped, so its input is there for that frame;
            // null means the script has not finished.
            exit = runner.BeforeFrame();
            play.Host.Step();
        }

        Assert.True(exit == ScriptRunner.ExitOk, runner.Failure);
        Assert.True(play.Level.IsWon);
        // The script addresses cells by object name; (1, 1) is the Red passenger, which every
        // solution has to tap.
        Assert.Contains("tap-object \"GridPart 1,1\"", File.ReadAllText(scriptPath), StringComparison.Ordinal);
    }
}
