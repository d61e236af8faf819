/*
 * Types "busway level" commands in-process and checks exit codes, output and the level files left
 * on disk. The tests make a level, change it, run its build steps, then check or solve it; others
 * feed in bad arguments and damaged files. The last two work on the shipped levels, and the final
 * one joins their solutions into one script that plays the puzzle from start to end. Files go into
 * a scratch folder that Dispose deletes.
 */
using Busway.Desktop.Cli;
using Busway.Game.Puzzle.Levels;

namespace Busway.Desktop.Tests.Cli;

/// <summary><c>busway level …</c> as typed: the arguments reach the editor and its exit codes come back.</summary>
public sealed class LevelCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-level-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = BuswayCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_level_is_made_changed_built_and_checked_from_the_command_line()
    {
        // The order matters: the sizes are set before "Create Grid", and the two cells are
        // coloured only once the grid exists. One row and two columns give cells 0,0 and 0,1; two
        // red passengers and a bus of capacity 2 make a level won in 2 taps.
        var file = Path.Combine(_dir, "mine.json");
        Assert.Equal(0, Run("level", "new", file).Code);
        Assert.Equal(0, Run("level", "set", file, "RowCount", "1", "ColumnCount", "2", "numberOfBusLineSlots", "1").Code);
        Assert.Equal(0, Run("level", "run", file, "Create Grid").Code);
        Assert.Equal(0, Run("level", "run", file, "Create Bus Line Slots").Code);
        Assert.Equal(0, Run("level", "set", file, "GridPart 0,0", "Red", "GridPart 0,1", "Red", "capacity", "2").Code);
        Assert.Equal(0, Run("level", "run", file, "CreateBus").Code);

        var (code, output, _) = Run("level", "check", file);
        Assert.Equal(0, code);
        Assert.StartsWith("mine.json: winnable in 2 taps", output, StringComparison.Ordinal);

        // With "-" the script goes to standard output, after the list of taps, so both are checked
        // in one string.
        var solved = Run("level", "solve", file, "--script", "-");
        Assert.Equal(0, solved.Code);
        Assert.StartsWith($"0, 0{Environment.NewLine}0, 1{Environment.NewLine}", solved.Out, StringComparison.Ordinal);
        Assert.Contains("tap-object \"GridPart 0,1\"", solved.Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the second case the pair RowCount 3 is complete but "spacing" has no value. The file must
    /// still be unchanged, so a command may not apply its good pairs and then fail on a later one.
    /// </summary>
    [Theory]
    [InlineData("set", "RowCount")] // a FIELD without its VALUE
    [InlineData("set", "RowCount", "3", "spacing")]
    [InlineData("run", "Create Everything")]
    [InlineData("set", "RowCount", "lots")]
    public void Bad_input_exits_2_and_leaves_the_file(params string[] args)
    {
        var file = Path.Combine(_dir, "mine.json");
        Run("level", "new", file);
        var before = File.ReadAllText(file);

        // The file goes in after the verb, so "set", "RowCount", "lots" becomes: level set
        // mine.json RowCount lots.
        var (code, _, err) = Run(["level", args[0], file, .. args[1..]]);

        Assert.Equal(2, code);
        Assert.NotEmpty(err);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("half a character in the name", "the text \"\\ud800bad\" in \"name\" is not valid text")]
    [InlineData("half a character in a field name", "the name \"\\udc00\"")]
    [InlineData("a raw 0xFF in the name", "byte 0xFF at line 2, position 12 is not UTF-8 text")]
    [InlineData("a folder", "is a folder, not a level file")]
    public void A_level_file_that_is_not_readable_text_is_a_clear_error_for_check_and_solve(string kind, string problem)
    {
        var file = Path.Combine(_dir, "bad.json");
        Run("level", "new", file);
        var text = File.ReadAllText(file);
        // The edits below and the expected position rely on this exact layout, so a change in how
        // levels are written fails here first.
        Assert.StartsWith("{\n  \"name\": \"", text, StringComparison.Ordinal);
        switch (kind)
        {
            case "half a character in the name":
                // The doubled backslash writes a six-character JSON escape, so the file itself is
                // plain ASCII; the lone surrogate appears only when the string is decoded. The
                // expected text ends in "bad" because the new level took its name from bad.json.
                File.WriteAllText(file, text.Replace("\"name\": \"", "\"name\": \"\\ud800", StringComparison.Ordinal));
                break;
            case "half a character in a field name":
                File.WriteAllText(file, text.Replace("\"name\": ", "\"\\udc00\": 1, \"name\": ", StringComparison.Ordinal));
                break;
            case "a raw 0xFF in the name":
                var bytes = System.Text.Encoding.UTF8.GetBytes(text).ToList();
                bytes.Insert(text.IndexOf("\"name\": \"", StringComparison.Ordinal) + 9, 0xFF);
                File.WriteAllBytes(file, [.. bytes]);
                break;
            default:
                // The file must go first, because a folder cannot be created at a path that a file
                // holds.
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
        }

        // A folder given to check is a folder of levels; to solve it is a wrong file.
        foreach (var command in kind == "a folder" ? ["solve"] : new[] { "check", "solve" })
        {
            var (code, output, err) = Run("level", command, file);
            // The streams are joined below because the test does not fix which one carries the
            // message, only that it names the file and the problem.
            Assert.NotEqual(0, code);
            Assert.Contains("bad.json", output + err);
            Assert.Contains(problem, output + err);
        }
    }

    [Fact]
    public void Check_without_files_proves_every_shipped_level()
    {
        var (code, output, _) = Run("level", "check");

        Assert.Equal(0, code);
        var lines = output.Trim().Split(Environment.NewLine);
        // One line for each level and one closing line, which the pattern check below leaves out.
        Assert.Equal(PuzzleLevelLoader.ShippedLevelFiles().Count + 1, lines.Length);
        Assert.All(lines[..^1], l => Assert.Matches(@"^level-\d\d\.json: winnable in \d+ taps", l));
    }

    [Fact]
    public void The_solution_scripts_play_the_whole_puzzle_game_from_its_start_screen()
    {
        // Play on the start screen, then each shipped level's own solution script, then Next.
        var script = new List<string> { "click \"Play\"" };
        var levels = PuzzleLevelLoader.ShippedLevelFiles();
        for (var i = 0; i < levels.Count; i++)
        {
            var solution = Path.Combine(_dir, $"solution-{i}.txt");
            Assert.Equal(0, Run("level", "solve", levels[i], "--script", solution).Code);
            script.AddRange(File.ReadAllLines(solution));
            // "Next" goes only between levels: with three levels it is added twice, and the last
            // solution ends the script.
            if (i < levels.Count - 1)
            {
                script.Add("click \"Next\"");
            }
        }

        var path = Path.Combine(_dir, "all-levels.txt");
        File.WriteAllLines(path, script);

        var (code, _, err) = Run("--puzzle", "--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", path);

        // On failure the last non-empty error line becomes the assertion message.
        Assert.True(code == 0, err.Split(Environment.NewLine).LastOrDefault(l => l.Length > 0));
    }
}
