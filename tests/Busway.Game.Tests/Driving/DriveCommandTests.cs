/*
 * Feeds short scripts to a ScriptRunner over a headless game and checks the exit code, the failure
 * text and the scene the game ends in. Run alternates the runner and the game frame by frame until
 * the runner returns a code. Rejected lines must leave the game on the splash scene, while an
 * accepted one must show up in the state dump. The tests share one xUnit collection, so they don't
 * run in parallel with each other.
 */
using Busway.Game.City;
using Busway.Game.Common;
using Busway.Game.Tests.Flow;
using Busway.Game.Vehicles;
using Busway.Platform.Scripting;

namespace Busway.Game.Tests.Driving;

/// <summary><c>drive LEVEL BUS</c>: only a level and a bus of this game, and the dump tells what is really driven.</summary>
[Collection(GameStatics.Name)]
public sealed class DriveCommandTests
{
    /// <summary>
    /// Returns the exit code with the runner, whose Failure text the tests read; the code is null
    /// if the script has not ended within 2000 frames, which then fails the caller's comparison.
    /// </summary>
    private static (int? Code, ScriptRunner Runner) Run(TestGame game, params string[] lines)
    {
        var runner = new ScriptRunner(game.Engine, ScriptSource.FromLines(lines), new ScriptRunnerOptions { Output = TextWriter.Null, Errors = TextWriter.Null });
        for (var frame = 0; frame < 2000; frame++)
        {
            // The runner goes before the game's step, and null means the script wants more frames.
            if (runner.BeforeFrame() is { } code)
            {
                return (code, runner);
            }

            game.Step();
        }

        return (null, runner);
    }

    [Theory]
    [InlineData("drive 0 999", "bus 999 is not one of the 5 buses (0 to 4)")]
    [InlineData("drive 99 99", "level 99 is not one of the 6 levels (0 to 5)")]
    [InlineData("drive 6 0", "level 6 is not one of the 6 levels (0 to 5)")]
    [InlineData("drive 0 5", "bus 5 is not one of the 5 buses (0 to 4)")]
    [InlineData("drive -1 0", "expected a level number and a bus number (0 and up)")]
    public void Numbers_beyond_the_levels_or_buses_are_a_bad_line(string line, string why)
    {
        // The expected messages spell out 5 buses and 6 levels, so these two checks point at the
        // cause when the catalogue or the shipped cities change.
        Assert.Equal(5, BusCatalogue.Buses.Count);
        Assert.Equal(6, CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory).Count);
        using var game = new TestGame(SceneNames.Splash);

        var (code, runner) = Run(game, "wait 0.1", line);

        Assert.Equal(ScriptRunner.ExitBadScript, code);
        Assert.Equal($"script line 2: {line}: {why} (usage: drive LEVEL BUS)", runner.Failure);
        Assert.Equal(SceneNames.Splash, game.Scene);
    }

    [Fact]
    public void The_dump_names_the_level_and_bus_that_are_driven()
    {
        using var game = new TestGame(SceneNames.Splash);

        var (code, _) = Run(game, "drive 5 4", "wait 1", "quit");

        Assert.Equal(ScriptRunner.ExitOk, code);
        var dump = StateDump.Build(game.Engine);
        Assert.Equal(5, (int)dump["progress"]!["levelNO"]!);
        Assert.Equal(4, (int)dump["progress"]!["vehicleNo"]!);
        // Level numbers count from 0 through the list of files, so 5 is the sixth file, and its
        // name is read from there instead of being written into the test.
        Assert.Equal(CityLevelLoader.Load(CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory)[5]).Level!.Name, (string)dump["driving"]!["level"]!);
        Assert.Equal(BusCatalogue.Buses[4].Name, (string)dump["driving"]!["bus"]!["name"]!);
    }

    [Fact]
    public void Driving_a_level_whose_city_did_not_load_fails_the_line_and_says_why()
    {
        var dir = Directory.CreateTempSubdirectory("busway-cities-").FullName;
        try
        {
            foreach (var f in CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            // An empty array is valid JSON but no city. It replaces the second file in the list,
            // which is the one that level 1 picks.
            File.WriteAllText(Path.Combine(dir, "level-02-hillcrest.json"), "[]");
            using var game = new TestGame(SceneNames.Splash);
            game.Engine.Services.Get<Busway.Game.Driving.DrivingSetup>().LevelDirectory = dir;

            var (code, runner) = Run(game, "drive 1 0");

            Assert.Equal(ScriptRunner.ExitFailed, code);
            Assert.Contains("level 1 has no city: level-02-hillcrest.json did not load", runner.Failure, StringComparison.Ordinal);
            Assert.Equal(SceneNames.Splash, game.Scene);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
