namespace Busway.Game.Driving.Missions;

/// <summary>
/// How the bus came in to the stop or the drop-off: its speed as it drove onto the stop's marker,
/// and the hardest it braked in the seconds before. A smooth stop is one a standing passenger
/// keeps their feet through: in at a crawl, braked no harder than a firm service stop.
/// </summary>
public readonly record struct StopArrivalRecord(float SpeedKmh, float PeakDeceleration)
{
    /// <summary>
    /// Fastest a smooth arrival rolls onto the stop's marker, km/h: the stop then brings the bus
    /// to its pose in 2 s, and from 22 km/h that is about 3 m/s², the firm end of a service stop.
    /// </summary>
    public const float SmoothSpeedKmh = 22f;

    /// <summary>Hardest a smooth arrival brakes, m/s² (a comfortable service stop is about 1.5, an emergency stop 7 or more).</summary>
    public const float SmoothDeceleration = 3f;

    public bool Smooth => SpeedKmh <= SmoothSpeedKmh && PeakDeceleration <= SmoothDeceleration;
}
