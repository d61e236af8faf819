/*
 * Runs the command line inside the test process and judges it by its exit code and by what it
 * writes to two string writers. xUnit builds a new instance for each test case, so each case has
 * its own scratch folder, which Dispose removes. Script turns lines into a file in that folder,
 * and its path is passed to Run after "--script" with "--headless". The expected codes are 0 for
 * success, 1 for a script expectation that fails, and 2 for a bad option, scene or script.
 */
using System.Text.Json.Nodes;
using Busway.Desktop.Cli;

namespace Busway.Desktop.Tests.Cli;

/// <summary>The executable's command line, run in-process headless against a scratch data folder.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = BuswayCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The random part of the name lets one test write several scripts, as the plain-start test
    /// does, without one overwriting another.
    /// </summary>
    private string Script(params string[] lines)
    {
        var path = Path.Combine(_dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The numeric cases fail for different reasons: "fast" is no number, while 1e308 and 1e-300
    /// are valid finite doubles, so only a range check can refuse them. The values 2 and 0.00005
    /// lie just outside the limits 1 and 0.0001 that the next test accepts. The "System." check
    /// keeps exception type names out of the message.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--fixed-step", "fast")]
    [InlineData("--fixed-step", "-1")]
    [InlineData("--seed", "many")]
    [InlineData("--seed", "-1")]
    [InlineData("--fixed-step", "1e308")]
    [InlineData("--fixed-step", "1e-300")]
    [InlineData("--fixed-step", "2")]
    [InlineData("--fixed-step", "0.00005")]
    [InlineData("--script", "")]
    [InlineData("--data-dir", " ")]
    public void A_wrong_option_is_explained_and_exits_2(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("busway: ", err);
        Assert.Contains("busway --help", err);
        Assert.DoesNotContain("System.", err);
    }

    [Theory]
    [InlineData("0.0001")]
    [InlineData("1")]
    public void The_fixed_step_bounds_themselves_are_accepted(string seconds)
    {
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--fixed-step", seconds, "--script", Script("wait 0.001", "dump -", "quit"));
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_failed_script_line_is_printed_once()
    {
        // Here "--fixed-step" has no value and is followed directly by "--script", so the option
        // must also work bare. The failing expectation is the second line, and lines are counted
        // from 1.
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--fixed-step", "--script", Script("wait 0.1", "expect-text \"Nothing like this\""));

        Assert.Equal(1, code);
        Assert.Single(err.Split('\n'), l => l.Contains("script line 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Help_and_version_exit_0()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--fixed-step", help.Out);
        Assert.Contains("--script", help.Out);
        Assert.Equal(0, Run("--version").Code);
    }

    /// <summary>
    /// The first line is the same in each case, so the second decides the code: a met expectation
    /// gives 0, an unmet one 1 and an unknown command 2.
    /// </summary>
    [Theory]
    [InlineData(0, "expect-text \"Busway\"")]
    [InlineData(1, "expect-text \"Nothing like this\"")]
    [InlineData(2, "frobnicate")]
    public void A_headless_script_run_exits_with_the_script_code(int expected, string line)
    {
        var (code, _, _) = Run("--headless", "--data-dir", _dir, "--fixed-step", "--script", Script("wait 0.1", line));
        Assert.Equal(expected, code);
    }

    [Fact]
    public void A_plain_start_opens_the_splash_puzzle_starts_the_puzzle_and_demo_starts_the_street()
    {
        // The first start asks for consent over the start-up screen; the splash follows the answer.
        Assert.Equal(0, Run("--headless", "--data-dir", _dir, "--script", Script("wait-for \"Your privacy\" 20", "expect-no-text \"City Bus Driver\"", "click \"Accept\"", "wait-for \"City Bus Driver\" 20", "quit")).Code);
        // Both later runs reuse _dir after the consent answer above, so neither is a first start;
        // moving them ahead of it would change what they test.
        Assert.Equal(0, Run("--headless", "--puzzle", "--data-dir", _dir, "--script", Script("wait 0.1", "expect-text \"Play\"", "quit")).Code);
        Assert.Equal(0, Run("--headless", "--demo", "--data-dir", _dir, "--script", Script("wait 0.1", "expect-no-text \"Play\"", "quit")).Code);
    }

    [Fact]
    public void A_headless_dump_has_the_state_fields_and_the_store_is_flushed_at_quit()
    {
        var (code, output, _) = Run("--headless", "--data-dir", _dir, "--seed", "7", "--script", Script("wait 0.2", "dump -", "quit"));
        Assert.Equal(0, code);
        // The dump must be a single line and the last one printed: Trim drops the final newline
        // and [^1] picks that line, so earlier output does no harm.
        var dump = JsonNode.Parse(output.Trim().Split('\n')[^1])!.AsObject();
        foreach (var field in new[] { "frame", "time", "realTime", "timeScale", "activeScene", "scenes", "texts", "buttons", "store", "log" })
        {
            Assert.True(dump.ContainsKey(field), field);
        }

        Assert.True(File.Exists(Path.Combine(_dir, "busway.log")));
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_with_one_line_and_the_game_still_runs()
    {
        // The JSON breaks off inside "values", so it cannot be parsed. The run must still exit 0,
        // report one error line and keep one renamed copy of the file.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"version\": 1, \"values\": { oops");
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", Script("wait 0.1", "quit"));
        Assert.Equal(0, code);
        Assert.Single(err.Split('\n'), l => l.Contains("settings.json") && l.StartsWith("error:"));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void An_unknown_start_scene_and_a_missing_script_are_clear_errors()
    {
        var scene = Run("--headless", "--data-dir", _dir, "--scene", "Atlantis", "--script", Script("quit"));
        Assert.Equal(2, scene.Code);
        Assert.Contains("Atlantis", scene.Err);

        var missing = Run("--headless", "--data-dir", _dir, "--script", Path.Combine(_dir, "none.txt"));
        Assert.Equal(2, missing.Code);
        Assert.Contains("none.txt", missing.Err);

        // The scratch folder exists, so a plain "not found" message would be wrong; this case
        // needs its own wording.
        var folder = Run("--headless", "--data-dir", _dir, "--script", _dir);
        Assert.Equal(2, folder.Code);
        Assert.Contains($"the script {_dir} is a folder, not a file", folder.Err);
    }
}
