using System.Numerics;

namespace Busway.Game.City;

/// <summary>
/// A level's mission values as its city file gives them: how many passengers board at the stop
/// (the same number leave at the drop-off), and the follow camera's orbit angles 2 s into the
/// stop and into the drop-off.
/// </summary>
public sealed record CityMission(int Boarding, CityOrbit Pickup, CityOrbit Dropoff)
{
    /// <summary>For a level without a city (its file did not load, or the empty lot): never played, but its lists keep their places.</summary>
    public static CityMission Fallback { get; } = new(3, new CityOrbit(-55, 12), new CityOrbit(-65, 15));
}

/// <summary>The follow camera's orbit angles in whole degrees, as the bus's per-level lists hold them.</summary>
public readonly record struct CityOrbit(int X, int Y);

/// <summary>A camera viewpoint in the frame of an event's spot: the eye and the point it looks at, in metres.</summary>
public sealed record CityEventView(Vector3 Eye, Vector3 Focus);
