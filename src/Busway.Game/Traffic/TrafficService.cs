using System.Numerics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Traffic;

/// <summary>The traffic package as the game reaches it: how many cars a city gets, and the cars of the city running now.</summary>
public sealed class TrafficService : ITrafficService
{
    private int _desired = ITrafficService.DefaultCount;

    public int DesiredCount
    {
        get => _desired;
        set => _desired = value is >= 0 and <= 200 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Traffic is 0 to 200 cars.");
    }

    /// <summary>The city's traffic while a driving scene runs.</summary>
    public TrafficSystem? System { get; internal set; }

    public int CarCount => System?.Cars.Count ?? 0;

    public Vector3 CarPosition(int index) => System!.Cars[index].Transform.Position;

    public float NearestDistance(Vector3 point) => System?.NearestDistance(point) ?? float.PositiveInfinity;
}
