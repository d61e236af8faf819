using System.Numerics;

namespace Busway.Platform.Vehicles;

/// <summary>The city's other cars. The game knows them only by the tag on their colliders.</summary>
public interface ITrafficService
{
    /// <summary>The tag every traffic car's collider carries.</summary>
    public const string CarTag = "TrafficCar";

    /// <summary>The default number of cars in a city.</summary>
    public const int DefaultCount = 20;

    /// <summary>How many cars a city is filled with when it starts.</summary>
    int DesiredCount { get; set; }

    /// <summary>Cars driving now.</summary>
    int CarCount { get; }

    Vector3 CarPosition(int index);

    /// <summary>Distance from <paramref name="point"/> to the nearest car, or infinity with none.</summary>
    float NearestDistance(Vector3 point);
}
