using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// The driver's cab of a bus, drawn only in the cab view: the dashboard with its gauges, the
/// steering wheel, the windscreen frame and the mirrors. The cab view moves the needles, the
/// wheel and the digits and lights the lamps (<c>CabView</c>).
/// </summary>
public sealed class CabParts
{
    /// <summary>The object holding the whole cab, hidden outside the cab view.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>Turns about its local Y (the column) with the steering.</summary>
    public required Transform WheelSpin { get; init; }

    /// <summary>Turn about their local Y: up is 0°, clockwise (as the driver sees it) positive.</summary>
    public required Transform SpeedNeedle { get; init; }

    public required Transform FuelNeedle { get; init; }

    /// <summary>The speed read-out, hundreds first.</summary>
    public required SegmentDigit[] SpeedDigits { get; init; }

    public required SegmentDigit GearDigit { get; init; }

    public required Material LampLeft { get; init; }

    public required Material LampRight { get; init; }

    /// <summary>The left mirror, then the right one.</summary>
    public required CabMirror[] Mirrors { get; init; }
}
