using Busway.Game.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// The first stop of level 0 (about 110 m up a street, one right turn, on along the next) is
/// reached at a careful driver's pace, in simulated seconds: it took 33-44 s with every bus when
/// the autopilot crawled every junction at 3-4 km/h and never got much over 20 km/h between.
/// </summary>
public sealed class AutopilotPaceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 20f)]
    [InlineData(2, 30f)] // the 12 m and 13.5 m buses need full lock in the turn: a crawl
    [InlineData(3, 20f)]
    [InlineData(4, 30f)]
    public void Level_0_first_stop_is_reached_in_good_time(int bus, float seconds)
    {
        using var d = new DrivingHost(0, bus, traffic: 0);
        var run = AutopilotRun.Drive(d, 120);
        output.WriteLine($"{BusCatalogue.Buses[bus].Name}: {run}");
        Assert.True(run.FirstStopSeconds is { } s && s <= seconds, $"first stop not within {seconds} s: {run}");
    }
}
