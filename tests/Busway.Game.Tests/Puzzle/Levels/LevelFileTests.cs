/*
 * Checks that puzzle levels survive the trip between JSON text, level data and built scene
 * objects, and that bad files are reported precisely. The round-trip tests compare the writer's
 * text, so a lost field or a changed layout shows up as a difference. The error tests break a good
 * level in one chosen way and compare the whole message, which makes the wording, the entry index
 * and the order of the checks part of what is pinned. The last two tests work on real files in
 * temporary folders, which they delete even when an assertion fails.
 */
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Hosting;

namespace Busway.Game.Tests.Puzzle.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Only file names are passed as test data; the test joins them to the shipped directory again.
    /// A level added there is covered without a change here.
    /// </summary>
    public static TheoryData<string> ShippedLevels() => [.. PuzzleLevelLoader.ShippedLevelFiles().Select(p => Path.GetFileName(p))];

    /// <summary>The level the damaged-file cases start from, in the writer's layout.</summary>
    private static string FirstRide()
    {
        // The damaged-file cases search this level's text, so its size, colours, time and name
        // must stay in step with their find strings. Cells are written row by row: with three
        // columns, (2, 1) is cells[7] and (2, 2) is cells[8].
        var data = TestLevels.FromRows(["RBR", "BRB", "..."], "R3 B3", slots: 3, time: 90f);
        data.Name = "First ride";
        return PuzzleLevelLoader.ToJson(data);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_reads_back_from_its_built_objects_unchanged(string file)
    {
        var path = Path.Combine(PuzzleLevelLoader.ShippedDirectory, file);
        var original = File.ReadAllText(path);
        var data = PuzzleLevelLoader.Load(path).Value;

        // Files are kept in the writer's own layout, so the text itself must come back.
        Assert.Equal(original, PuzzleLevelLoader.ToJson(data));

        var host = new HeadlessHost();
        var root = PuzzleLevelBuilder.Build(host.Engine, data);
        // The second trip goes through the scene: a value that the builder drops or the capture
        // misses would change the text.
        Assert.Equal(original, PuzzleLevelLoader.ToJson(PuzzleLevelCapture.Capture(root)));
    }

    [Fact]
    public void A_level_built_under_a_moved_parent_reads_back_the_same()
    {
        var data = TestLevels.FromRows(["RB", "BR"], "R2 B2");
        var host = new HeadlessHost();
        var parent = host.Engine.Create("Mission");
        // An offset on all three axes makes a mix-up of world and local positions visible, because
        // the parent's 40, 2 or -12 would turn up in the captured level.
        parent.Transform.Position = new System.Numerics.Vector3(40f, 2f, -12f);
        var root = PuzzleLevelBuilder.Build(host.Engine, data, parent.Transform);

        var back = PuzzleLevelCapture.Capture(root);

        Assert.Equal(PuzzleLevelLoader.ToJson(data), PuzzleLevelLoader.ToJson(back));
    }

    [Theory]
    [InlineData("\"rowCount\": 3,", "\"rowCount\": \"three\",", "level.json: gridCreator.rowCount: expected a whole number, found \"three\"")]
    [InlineData("\"rowCount\": 3,", "\"rowcount\": 3,", "level.json: gridCreator.rowcount: unknown field (did you mean \"rowCount\"?)")]
    [InlineData("\"color\": \"Red\", \"capacity\": 3, \"seats\": 3", "\"color\": \"Red\", \"capacity\": 3, \"seats\": 2", "level.json: buses[0].seats: 2 seats for capacity 3")]
    [InlineData("\"color\": \"Red\", \"capacity\"", "\"color\": \"Pink\", \"capacity\"", "level.json: buses[0].color: \"Pink\" is not a colour; use one of Red, Blue, Yellow, Green, Purple, Orange")]
    [InlineData("{ \"row\": 2, \"column\": 2,", "{ \"row\": 2, \"column\": 3,", "level.json: cells[8].column: column 3 is outside the board's columns 0 to 2")]
    [InlineData("{ \"row\": 2, \"column\": 2,", "{ \"row\": 2, \"column\": 1,", "level.json: cells[8]: a second cell at (2, 1); cells[7] is already there")]
    [InlineData("\"timeRemaining\": 90", "\"timeRemaining\": 0", "level.json: timer.timeRemaining: 0 s; the countdown needs more than 0 and at most 3600 seconds")]
    [InlineData("\"feeders\": []", "\"feeders\": [{ \"row\": 5, \"column\": 0 }]", "level.json: feeders[0]: feeds cell (5, 0), which is not on the board")]
    [InlineData("{ \"colorType\": \"Blue\", \"color\": \"#1E88E5\"", "{ \"colorType\": \"Blue\", \"color\": \"#E53935\"", "level.json: colors[1].color: #E53935 is also Red's colour (colors[0]); Blue passengers would board Red buses")]
    [InlineData("{ \"colorType\": \"Blue\", \"color\": \"#1E88E5\"", "{ \"colorType\": \"Green\", \"color\": \"#1E88E6\"", "level.json: cells[1].color: Blue has no entry in the colour table (colors)")]
    [InlineData("\"position\": [-17, 0.225, 3.3]", "\"position\": [-17, 0.225]", "level.json: busManager.position: expected a position [x, y, z], found a list")]
    [InlineData("\"name\": \"First ride\",", "\"name\": \"First ride\"", "level.json: line 3: not valid JSON ('\"' is invalid after a value. Expected either ',', '}', or ']')")]
    [InlineData("\"name\": \"First ride\",", "", "level.json: name: missing; this field is required")]
    public void A_damaged_level_file_gets_one_error_naming_the_file_the_entry_and_the_field(string find, string replace, string expected)
    {
        var text = FirstRide();
        // Replace leaves the text untouched when nothing matches, so this check separates an
        // outdated find string from a loader that accepts damage.
        Assert.Contains(find, text);

        // No file is read here; the second argument is just the name that the error starts with.
        var result = PuzzleLevelLoader.Parse(text.Replace(find, replace, StringComparison.Ordinal), "level.json");

        Assert.False(result.IsValid);
        Assert.Equal(expected, result.Error!.ToString());
    }

    [Fact]
    public void The_bus_queue_and_the_board_are_needed_to_play_but_not_to_edit()
    {
        var data = TestLevels.FromRows(["RB", "BR"], "R2 B2");
        data.Buses.Clear();
        // Index 3 is (1, 1), the last cell of the 2 × 2 board. The level now has two faults, and
        // the missing cell is reported before the empty queue.
        data.Cells.RemoveAt(3);

        Assert.Equal("edit.json: cells: no cell at (1, 1); a 2 × 2 board needs all 4, it has 3", PuzzleLevelLoader.Validate(data, "edit.json")!.ToString());
        // A cell without a colour is enough to complete the board, which lets the check get as far
        // as the buses.
        data.Cells.Add(new CellData { Row = 1, Column = 1 });
        Assert.Equal("edit.json: buses: the bus queue is empty; a level needs at least one bus", PuzzleLevelLoader.Validate(data, "edit.json")!.ToString());
        // Null means no error: the queue is still empty, but the Draft check accepts that.
        Assert.Null(PuzzleLevelLoader.Validate(data, "edit.json", PuzzleLevelCheck.Draft));
    }

    [Fact]
    public void A_folder_with_a_bad_level_loads_the_others_and_logs_the_bad_one()
    {
        var dir = Directory.CreateTempSubdirectory("busway-levels-");
        try
        {
            var good = FirstRide();
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), good);
            // This changes every "seats": 3 in the text, those of the queued buses as well as the
            // prefab's. The log still gets a single line, for the prefab, because loading a file
            // stops at its first error.
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), good.Replace("\"seats\": 3", "\"seats\": 1", StringComparison.Ordinal));
            var log = new Busway.Platform.Diagnostics.Log();

            var levels = PuzzleLevelLoader.LoadDirectory(dir.FullName, log);

            Assert.Equal(["a.json"], levels.Select(l => Path.GetFileName(l.Path)));
            // Comparing the whole list also shows that the good file logged nothing.
            Assert.Equal(["Puzzle level left out: b.json: busManager.busPrefab.seats: 1 seats for capacity 3"], log.Lines.Select(l => l.Text));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Saving_replaces_the_file_whole()
    {
        var dir = Directory.CreateTempSubdirectory("busway-save-");
        try
        {
            var path = Path.Combine(dir.FullName, "level.json");
            var data = TestLevels.FromRows(["R"], "R1");
            PuzzleLevelLoader.Save(data, path);
            // The new name tells the second save from the first when the file is read back.
            data.Name = "Renamed";
            PuzzleLevelLoader.Save(data, path);

            Assert.Equal("Renamed", PuzzleLevelLoader.Load(path).Value.Name);
            // The folder must hold the level alone, so a save may not leave a temporary or backup
            // file beside it.
            Assert.Equal(["level.json"], Directory.GetFiles(dir.FullName).Select(Path.GetFileName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
