using Busway.Game.City;
using Busway.Game.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// The autopilot drives each shipped route cleanly with every bus of the list: no wheel up on a
/// kerb, no backing out (on empty streets, so only its own line through the turns counts).
/// </summary>
public sealed class AutopilotCleanDrivingTests(ITestOutputHelper output)
{
    /// <summary>Every shipped level with every bus of the list.</summary>
    public static TheoryData<int, int> LevelsAndBuses
    {
        get
        {
            var data = new TheoryData<int, int>();
            for (var level = 0; level < CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory).Count; level++)
            {
                for (var bus = 0; bus < BusCatalogue.Buses.Count; bus++)
                {
                    data.Add(level, bus);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndBuses))]
    public void Autopilot_completes_the_route_without_mounting_a_kerb(int level, int bus)
    {
        using var d = new DrivingHost(level, bus, traffic: 0);
        var run = AutopilotRun.Drive(d, 400);
        var plan = d.Scene.Controls.Autopilot.Plan;
        output.WriteLine($"level {level} bus {bus}: {run}; unsolved turns {d.Scene.Controls.Autopilot.UnsolvedTurns}");
        Assert.True(run.Completed, $"route not completed: {run}");
        Assert.True(run.KerbMounts == 0 && run.Reversals == 0, run.ToString());
        Assert.Equal(0, d.Scene.Controls.Autopilot.UnsolvedTurns); // every turn had a clear line
    }
}
