/*
 * Starts puzzle scenes headless through the command line and reads the game's state from the JSON
 * dump that a script prints last. One test plays from the start screen into the first level and
 * compares the dump with the level file loaded directly. The others use "--scene" without
 * "--puzzle", with known names and with one that does not exist.
 */
using System.Text.Json.Nodes;
using Busway.Desktop.Cli;
using Busway.Game.Puzzle.Levels;

namespace Busway.Desktop.Tests.Cli;

/// <summary><c>busway --puzzle</c>: the puzzle's own build list, driven headless by a script.</summary>
public sealed class PuzzleCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-puzzle-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_script_clicks_Play_on_the_start_screen_and_the_dump_shows_the_first_level_board()
    {
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllLines(script, ["expect-text \"Busway\"", "click \"Play\"", "wait 0.5", "expect-no-text \"Passenger Puzzle\"", "dump -", "quit"]);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = BuswayCommandLine.Run(["--puzzle", "--headless", "--data-dir", _dir, "--script", script], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        var dump = JsonNode.Parse(stdout.ToString().Trim().Split('\n')[^1])!.AsObject();
        // The expected values come from the shipped file itself, so editing the first level does
        // not break the test. A scene is named after its level file without the extension.
        var first = PuzzleLevelLoader.ShippedLevelFiles()[0];
        var level = PuzzleLevelLoader.Load(first).Value;
        Assert.Equal(Path.GetFileNameWithoutExtension(first), dump["activeScene"]!.GetValue<string>());
        Assert.Equal(["Start", Path.GetFileNameWithoutExtension(first)], dump["scenes"]!.AsArray().Select(s => s!.GetValue<string>()));
        Assert.DoesNotContain(dump["buttons"]!.AsArray(), b => b!["label"]!.GetValue<string>() == "Play");
        var puzzle = dump["puzzle"]!.AsObject();
        Assert.Equal(level.Name, puzzle["level"]!.GetValue<string>());
        // The dump lists empty cells too, so the count is rows times columns; only cells with a
        // passenger have a colour, which the next check counts.
        Assert.Equal(level.GridCreator.RowCount * level.GridCreator.ColumnCount, puzzle["cells"]!.AsArray().Count);
        Assert.Equal(level.Cells.Count(c => c.Passenger), puzzle["cells"]!.AsArray().Count(c => c!["color"] is not null));
        Assert.Equal(1, dump["store"]!["hasGameStartedBefore"]!.GetValue<int>());
        Assert.Equal(1, dump["store"]!["lastSceneIndex"]!.GetValue<int>());
    }

    /// <summary>
    /// Index 2 is the third shipped level, so at least three must exist or the data for this theory
    /// cannot be built.
    /// </summary>
    public static TheoryData<string> StartScenes => ["Start", Path.GetFileNameWithoutExtension(PuzzleLevelLoader.ShippedLevelFiles()[2]), "Demo"];

    [Theory]
    [MemberData(nameof(StartScenes))]
    public void Scene_starts_a_puzzle_scene_without_puzzle_and_the_showcase_street_too(string name)
    {
        var script = Path.Combine(_dir, "where.txt");
        File.WriteAllLines(script, ["wait 0.2", "dump -", "quit"]);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = BuswayCommandLine.Run(["--headless", "--scene", name, "--data-dir", _dir, "--script", script], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        var dump = JsonNode.Parse(stdout.ToString().Trim().Split('\n')[^1])!.AsObject();
        Assert.Equal(name, dump["activeScene"]!.GetValue<string>());
    }

    [Fact]
    public void An_unknown_scene_lists_the_game_s_scenes_and_the_puzzle_s()
    {
        var stderr = new StringWriter();
        // Nothing here tells the game to quit, so the call relies on the unknown scene being
        // refused.
        var code = BuswayCommandLine.Run(["--headless", "--scene", "Atlantis", "--data-dir", _dir], new StringWriter(), stderr);

        Assert.Equal(2, code);
        var line = stderr.ToString().Split('\n').Single(l => l.StartsWith("busway: there is no scene", StringComparison.Ordinal));
        Assert.StartsWith("busway: there is no scene 'Atlantis'. Scenes: ", line);
        Assert.Contains("Demo", line);
        // The commas at both ends show that Start and level-01 are neighbours inside the list,
        // with other scenes before and after them.
        Assert.Contains(", Start, level-01,", line);
        Assert.DoesNotContain("error:", stderr.ToString());
    }
}
