using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Physics;

namespace Busway.Game.Traffic;

/// <summary>One car of the city's traffic: where it is on the lanes and how fast it goes. The traffic system moves it.</summary>
public sealed class TrafficCar : Component
{
    public required CarStyle Style { get; init; }

    public required float Length { get; init; }

    public required float Width { get; init; }

    public Rigidbody Body { get; internal set; } = null!;

    public TrafficPath Path { get; internal set; } = null!;

    /// <summary>Distance of the car's centre along its path.</summary>
    public float S { get; internal set; }

    public float Speed { get; internal set; }

    /// <summary>The speed this driver likes on an open road, m/s.</summary>
    public float Cruise { get; internal set; }

    /// <summary>The turn chosen for the end of the current lane.</summary>
    public TrafficPath? NextTurn { get; internal set; }

    /// <summary>The junction this car has the right of way through, or -1.</summary>
    public int HoldsJunction { get; internal set; } = -1;

    /// <summary>How fast the car backs away from the bus, m/s (0: it does not).</summary>
    public float Backing { get; internal set; }

    /// <summary>Seconds the car has stood still.</summary>
    public float Waiting { get; internal set; }

    /// <summary>What stopped the car last step (for the dump and tests): "", "car", "bus", "junction".</summary>
    public string HeldBy { get; internal set; } = string.Empty;
}
