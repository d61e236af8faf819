using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// The parts of a built bus that driving moves or switches: wheel pivots (steer and suspension),
/// lights, the door's animator, wipers and the seated passengers. Names of the objects the
/// missions reach (<c>wiper</c>, <c>wipers</c>, <c>wiperwaste</c>, <c>sitpasnger</c>) are kept.
/// </summary>
public sealed class BusParts : Component
{
    public required BusDesign Design { get; init; }

    /// <summary>One pivot per wheel (steers about Y, moves with the suspension), in axle order, left then right.</summary>
    public List<WheelPivot> Wheels { get; } = [];

    public required Material BrakeLights { get; init; }

    public required Material ReverseLights { get; init; }

    public required Material IndicatorLeft { get; init; }

    public required Material IndicatorRight { get; init; }

    /// <summary>The door's animator with the bool parameters "DoorOpen" and "DoorClose".</summary>
    public required Animator Door { get; init; }

    /// <summary>Wipers sweeping.</summary>
    public required SceneObject Wiper { get; init; }

    /// <summary>Wipers parked.</summary>
    public required SceneObject Wipers { get; init; }

    /// <summary>Rain and grime on the windscreen.</summary>
    public required SceneObject WiperWaste { get; init; }

    /// <summary>The passengers seen seated in the bus.</summary>
    public required SceneObject SitPassengers { get; init; }

    /// <summary>The driver's eye in the bus's frame.</summary>
    public Vector3 CabEye { get; init; }

    /// <summary>The cab round the driver's eye, shown in the cab view only.</summary>
    public CabParts? Cab { get; init; }

    /// <summary>A wheel's steering and suspension pivot and where it is mounted in the bus's frame.</summary>
    public sealed record WheelPivot(Transform Pivot, Vector3 Mount, float Radius, int Axle, bool Left);
}
