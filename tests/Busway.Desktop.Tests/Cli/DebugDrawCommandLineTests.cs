/*
 * Runs the driving scene headless with and without "--debug-draw" and compares the flag in the
 * pedestrian section of the JSON dump with the option. Seed, step and script are the same in both
 * cases, so the option is the only difference.
 */
using System.Text.Json.Nodes;
using Busway.Desktop.Cli;
using Busway.Game.Pedestrians;

namespace Busway.Desktop.Tests.Cli;

/// <summary>"--debug-draw": the pedestrian overlay of the driving scene shows from the start, and only with it.</summary>
public sealed class DebugDrawCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-debug-draw-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_option_shows_the_pedestrian_overlay_in_the_driving_scene(bool option)
    {
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, ["drive 0 0", "autopilot on", "wait 3", "dump -", "quit"]);
        string[] args = ["--headless", "--data-dir", _dir, "--fixed-step", "--seed", "3", "--script", script];
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = BuswayCommandLine.Run(option ? [.. args, "--debug-draw"] : args, stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        // The dump is the last line of standard output, after any other text.
        var dump = JsonNode.Parse(stdout.ToString().Trim().Split('\n')[^1])!.AsObject();
        var people = dump[PopulationManager.DumpSection]!.AsObject();
        // Comparing with the parameter checks both directions: a flag stuck at either value fails
        // one case.
        Assert.Equal(option, (bool)people["debugDraw"]!);
    }
}
