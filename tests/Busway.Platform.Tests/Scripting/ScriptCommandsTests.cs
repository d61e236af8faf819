/*
 * Checks script commands that a feature registers with the engine's services. Each test runs a
 * short script against a sample command whose check refuses bad arguments and whose action can
 * report a failure, then compares the exit code, the error text and the arguments that reached the
 * action.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scripting;

namespace Busway.Platform.Tests.Scripting;

/// <summary>Commands a feature adds to the script runner: checked when the script is read, run in turn, failures named.</summary>
public class ScriptCommandsTests
{
    /// <summary>
    /// Registers the command before the runner is built, then alternates the runner with host
    /// frames. The code stays null if the script has not ended within 1000 frames, which fails the
    /// callers' comparisons.
    /// </summary>
    private static (int? Code, string Err, List<string> Ran) Run(params string[] lines)
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        host.Engine.Services.Set(new ScriptCommands()).Add(
            "lights",
            "lights on|off",
            a => a.Count == 1 && a[0] is "on" or "off" ? null : "expected on or off",
            a =>
            {
                ran.Add(a[0]);
                // The argument has already been added to the list, so "off" fails only from the
                // second command onwards. A null return means success.
                return a[0] == "off" && ran.Count > 1 ? "the lights are stuck" : null;
            });
        var err = new StringWriter();
        var runner = new ScriptRunner(host.Engine, ScriptSource.FromLines(lines), new ScriptRunnerOptions { Errors = err, Output = TextWriter.Null });
        int? code = null;
        for (var frame = 0; frame < 1000 && code is null; frame++)
        {
            code = runner.BeforeFrame();
            host.Step();
        }

        return (code, err.ToString(), ran);
    }

    [Fact]
    public void Added_commands_run_in_script_order()
    {
        var (code, _, ran) = Run("lights on", "wait 0.1", "lights on");
        Assert.Equal(ScriptRunner.ExitOk, code);
        Assert.Equal(["on", "on"], ran);
    }

    /// <summary>
    /// The valid first line must not run either, which shows that the whole script is checked
    /// before its first command.
    /// </summary>
    [Theory]
    [InlineData("lights dim", ScriptRunner.ExitBadScript, "expected on or off (usage: lights on|off)")]
    [InlineData("colours on", ScriptRunner.ExitBadScript, "unknown command \"colours\"")]
    public void A_bad_line_stops_the_script_before_anything_runs(string line, int exit, string message)
    {
        var (code, err, ran) = Run("lights on", line);
        Assert.Equal(exit, code);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Empty(ran);
    }

    [Fact]
    public void A_failing_command_fails_the_script_naming_the_line()
    {
        var (code, err, _) = Run("lights on", "lights off");
        Assert.Equal(ScriptRunner.ExitFailed, code);
        Assert.Contains("script line 2: lights off: the lights are stuck", err, StringComparison.Ordinal);
    }
}
