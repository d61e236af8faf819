using Busway.Game.Driving.Vehicle;
using Busway.Game.Garage;
using Busway.Game.Tests.Driving;
using Busway.Game.Vehicles;

namespace Busway.Game.Tests.Vehicles;

/// <summary>The garage's figures of each bus, against the bus driven flat out on the physics.</summary>
public sealed class BusFiguresTests
{
    /// <summary>Drives a bus of the catalogue flat out on the flat test ground: its speed after 90 s and its 0–50 km/h time.</summary>
    private static (float TopKmh, float ToFifty) Driven(int bus)
    {
        using var rig = new BusRig(bus);
        var full = new DriverInput(1f, 0f, 0f, false);
        var toFifty = rig.DriveUntil(full, () => rig.Bus.SpeedKmh >= 50f, 30);
        rig.DriveUntil(full, () => false, 90);
        return (rig.Bus.SpeedKmh, toFifty ?? float.PositiveInfinity);
    }

    [Theory]
    [InlineData(0, "68 km/h", "9.0 s", "28", "10.0 m")]
    [InlineData(1, "68 km/h", "8.6 s", "16", "8.2 m")]
    [InlineData(2, "72 km/h", "8.8 s", "36", "12.0 m")]
    [InlineData(3, "65 km/h", "9.7 s", "72", "10.6 m")]
    [InlineData(4, "69 km/h", "8.9 s", "40", "13.5 m")]
    public void Each_bus_shows_what_it_does_when_driven(int bus, string top, string sprint, string seats, string length)
    {
        var f = BusFigures.Of(BusCatalogue.At(bus));
        Assert.Equal([top, sprint, seats, length], [GarageStats.TopSpeedText(f), GarageStats.SprintText(f), GarageStats.SeatsText(f), GarageStats.LengthText(f)]);
        Assert.Equal(BusCatalogue.At(bus).Length, f.LengthMetres);

        var driven = Driven(bus);
        Assert.InRange(f.TopSpeedKmh, driven.TopKmh - 0.5f, driven.TopKmh + 0.5f);
        Assert.InRange(f.ZeroToFiftySeconds, driven.ToFifty - 0.3f, driven.ToFifty + 0.3f);
    }

    [Fact]
    public void A_bus_that_drives_faster_shows_the_higher_top_speed_and_the_fuller_bar()
    {
        // The Coach Express's limiter sits 8 km/h above the Double Decker's.
        var coach = Driven(2);
        var decker = Driven(3);
        Assert.True(coach.TopKmh > decker.TopKmh + 4f, $"driven: {coach.TopKmh} against {decker.TopKmh}");

        var fleet = BusCatalogue.Buses.Select(BusFigures.Of).ToArray();
        Assert.True(fleet[2].TopSpeedKmh > fleet[3].TopSpeedKmh + 4f);
        Assert.True(fleet[2].ZeroToFiftySeconds < fleet[3].ZeroToFiftySeconds);
        var coachBars = GarageStats.Fill(fleet[2], fleet);
        var deckerBars = GarageStats.Fill(fleet[3], fleet);
        Assert.Equal(1f, coachBars[0]);    // the fleet's fastest: a full bar
        Assert.Equal(0.25f, deckerBars[0]); // its slowest: a quarter
        Assert.True(coachBars[1] > deckerBars[1], "the quicker sprint has the fuller bar");
        Assert.Equal(1f, deckerBars[2]);    // the most seats
    }

    [Fact]
    public void A_bus_that_cannot_reach_50_shows_a_dash_and_an_empty_sprint_bar()
    {
        var slow = BusCatalogue.At(0) with { Handling = new BusHandling { TopSpeedKmh = 40f } };
        var f = BusFigures.Of(slow);
        Assert.InRange(f.TopSpeedKmh, 37f, 40f);
        Assert.Equal("–", GarageStats.SprintText(f));
        Assert.Equal(0f, GarageStats.Fill(f, [f, BusFigures.Of(BusCatalogue.At(0))])[1]);
    }
}
