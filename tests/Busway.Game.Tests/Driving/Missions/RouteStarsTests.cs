using Busway.Game.Driving.Missions;

namespace Busway.Game.Tests.Driving.Missions;

public sealed class RouteStarsTests
{
    private static readonly StopArrivalRecord Smooth = new(12f, 1.5f);
    private static readonly StopArrivalRecord Fast = new(40f, 1.5f);
    private static readonly StopArrivalRecord Harsh = new(10f, 6f);

    /// <summary>Arrivals: s smooth, f too fast, h braked too hard, - never reached.</summary>
    private static StopArrivalRecord? Arrival(char c) => c switch
    {
        's' => Smooth,
        'f' => Fast,
        'h' => Harsh,
        _ => null,
    };

    [Theory]
    [InlineData(0, 0, "ss", 3)] // clean
    [InlineData(0, 1, "ss", 3)] // one kerb clipped
    [InlineData(0, 2, "ss", 2)]
    [InlineData(1, 0, "ss", 2)] // a knock
    [InlineData(0, 0, "sf", 2)] // in too fast at the drop-off
    [InlineData(0, 0, "hs", 2)] // braked hard for the stop
    [InlineData(1, 2, "ss", 2)] // four marks: still two
    [InlineData(1, 1, "fs", 1)] // five marks
    [InlineData(0, 0, "fh", 2)] // two rough stops, nothing else
    [InlineData(0, 1, "fh", 1)]
    [InlineData(3, 0, "ss", 1)]
    [InlineData(40, 25, "fh", 1)] // never fewer than one
    [InlineData(0, 0, "s-", 2)] // a stop never reached is not smooth
    public void Stars_come_from_knocks_kerbs_and_how_the_bus_came_in(int knocks, int kerbs, string arrivals, int stars)
    {
        var result = new RouteResult(95, knocks, kerbs, Arrival(arrivals[0]), Arrival(arrivals[1]));
        Assert.Equal(stars, RouteStars.Of(result));
    }

    [Theory]
    [InlineData(22f, 3f, true)]
    [InlineData(22.5f, 1f, false)]
    [InlineData(5f, 3.2f, false)]
    [InlineData(0f, 0f, true)]
    public void A_smooth_arrival_is_slow_onto_the_marker_and_braked_no_harder_than_a_firm_stop(float kmh, float peak, bool smooth) =>
        Assert.Equal(smooth, new StopArrivalRecord(kmh, peak).Smooth);
}
