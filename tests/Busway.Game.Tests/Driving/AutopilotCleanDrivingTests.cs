using Busway.Game.City;
using Busway.Game.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// The autopilot drives each shipped route cleanly with every bus of the list: no wheel up on a
/// kerb, no backing out (on empty streets, so only its own line through the turns counts), and at
/// a careful driver's pace: about 30 km/h on the straights and a junction turn in a few seconds.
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

    /// <summary>
    /// Longest a junction may take, seconds. The steering has its full lock only up to walking
    /// pace, and the two longest buses (Coach Express, Long Liner) need it for the tight turns of an
    /// 8 m road, so they crawl those at 5.5 km/h; the others turn in a few seconds.
    /// </summary>
    private static float JunctionBound(int bus) => BusCatalogue.Buses[bus].Length >= 12f ? 17f : 8f;

    [Theory]
    [MemberData(nameof(LevelsAndBuses))]
    public void Autopilot_drives_the_route_at_a_careful_pace_without_mounting_a_kerb(int level, int bus)
    {
        using var d = new DrivingHost(level, bus, traffic: 0);
        var run = AutopilotRun.Drive(d, 400);
        output.WriteLine($"level {level} bus {bus}: {run}; unsolved turns {d.Scene.Controls.Autopilot.UnsolvedTurns}");
        Assert.True(run.Completed, $"route not completed: {run}");
        Assert.True(run.KerbMounts == 0 && run.Reversals == 0, run.ToString());
        Assert.Equal(0, d.Scene.Controls.Autopilot.UnsolvedTurns); // every turn had a clear line
        Assert.Equal(0, d.Scene.Controls.Autopilot.BackOuts);
        Assert.True(run.TopKmh >= 30f, $"never reached 30 km/h: {run}");
        Assert.NotEmpty(run.JunctionSeconds);
        Assert.True(run.JunctionSeconds.Max() <= JunctionBound(bus), $"a junction took over {JunctionBound(bus)} s: {run}");
    }
}
