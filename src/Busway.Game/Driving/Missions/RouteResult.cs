namespace Busway.Game.Driving.Missions;

/// <summary>
/// What a route came to: the time driven (the bus in sight, from the start to the drop-off), its
/// knocks against scenery and traffic, the kerbs it climbed, and how it came in to the stop and
/// the drop-off (null when the level never got there).
/// </summary>
public sealed record RouteResult(double Seconds, int Knocks, int KerbStrikes, StopArrivalRecord? Pickup, StopArrivalRecord? Dropoff)
{
    /// <summary>How many of the two arrivals were smooth.</summary>
    public int SmoothStops => (Pickup is { Smooth: true } ? 1 : 0) + (Dropoff is { Smooth: true } ? 1 : 0);
}
