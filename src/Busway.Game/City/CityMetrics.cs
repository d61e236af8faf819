namespace Busway.Game.City;

/// <summary>The street sizes every city shares.</summary>
public static class CityMetrics
{
    /// <summary>A two-lane road's width, kerb to kerb.</summary>
    public const float RoadWidth = 8f;

    public const float HalfRoad = RoadWidth / 2f;

    /// <summary>From the road's centre line to the middle of a lane.</summary>
    public const float LaneOffset = 1.9f;

    public const float PavementWidth = 3f;

    /// <summary>How high the pavements stand above the road.</summary>
    public const float KerbHeight = 0.15f;

    /// <summary>Where a lane ends before a junction's centre (its stop line), with the zebra crossing between it and the junction.</summary>
    public const float StopLine = HalfRoad + 4.2f;

    /// <summary>The middle of a zebra crossing, from the junction's centre.</summary>
    public const float Crossing = HalfRoad + 2f;
}
