/*
 * The catalogue is one static list, built when the class is initialised, and looked up by
 * position. At casts the index to uint, so one comparison rejects both ends: -1 becomes
 * 4294967295, which is not below the count, and the result is bus 0. That fallback needs the list
 * to hold at least one bus. BusBuilder.Create turns an entry into a scene object.
 */
using Busway.Platform.Mathematics;

namespace Busway.Game.Vehicles;

/// <summary>
/// The buses in garage order: the garage shows them in this order and the driving mode places
/// bus <c>vehicleNo</c> of the same list. They differ in look, length and handling.
/// </summary>
public static class BusCatalogue
{
    /// <summary>
    /// A bus's position is its identity, so inserting or reordering entries changes which bus a
    /// stored number means; new ones belong at the end. Axle and door positions are measured from
    /// the bus's centre and must lie within half its Length. DoubleDeck adds the second row of
    /// windows but does not raise the body, so it has to come with a matching Height: the upper
    /// panes reach 3.55 + 0.425 = 3.975, which fits under 4.3 but not under the default 3.05.
    /// </summary>
    public static IReadOnlyList<BusDesign> Buses { get; } =
    [
        new BusDesign
        {
            // Properties left out take the defaults of BusDesign and BusHandling, so a change to
            // those defaults alters this bus most, since its handling is entirely default. It
            // costs 0 and is also the bus At falls back to. Its front door at 3.95 spans 3.425 to
            // 4.475, inside the half length of 5.
            Name = "City Classic",
            Price = 0,
            Body = new Color(0.95f, 0.42f, 0.18f),
            Length = 10f,
            Axles = [3.2f, -3.2f],
            Doors = [3.95f, 0f],
            Handling = new BusHandling(),
            CameraDistance = 14f,
            CameraHeight = 5.5f,
        },
        new BusDesign
        {
            Name = "Metro Midi",
            Price = 300,
            Body = new Color(0.2f, 0.65f, 0.4f),
            Stripe = new Color(0.95f, 0.9f, 0.3f),
            Length = 8.2f,
            Width = 2.4f,
            Height = 2.9f,
            Axles = [2.5f, -2.5f],
            WheelDiameter = 0.9f,
            Doors = [3.1f, -0.6f],
            Handling = new BusHandling
            {
                Mass = 8000f,
                EnginePower = 135_000f,
                MaxDriveForce = 20_500f,
                BrakeForce = 47_000f,
                MaxSteerDegrees = 40f,
                HighSpeedSteerDegrees = 10f,
                SpringRate = 190_000f,
                AntiRoll = 130_000f,
            },
            CameraDistance = 12f,
            CameraHeight = 5f,
        },
        new BusDesign
        {
            Name = "Coach Express",
            Price = 600,
            Body = new Color(0.18f, 0.38f, 0.78f),
            Stripe = new Color(0.85f, 0.88f, 0.95f),
            Length = 12f,
            Height = 3.3f,
            Axles = [4.1f, -3.4f],
            Doors = [4.9f, -0.5f],
            Handling = new BusHandling
            {
                Mass = 13000f,
                EnginePower = 215_000f,
                MaxDriveForce = 31_500f,
                TopSpeedKmh = 74f,
                BrakeForce = 72_000f,
                MaxSteerDegrees = 35f,
                HighSpeedSteerDegrees = 7.5f,
                SpringRate = 300_000f,
                AntiRoll = 210_000f,
            },
            CameraDistance = 16f,
            CameraHeight = 6f,
        },
        new BusDesign
        {
            Name = "Double Decker",
            Price = 1000,
            Body = new Color(0.82f, 0.12f, 0.14f),
            Stripe = new Color(0.98f, 0.85f, 0.35f),
            Length = 10.6f,
            Height = 4.3f,
            DoubleDeck = true,
            Axles = [3.4f, -3.1f],
            Doors = [4.2f, -0.2f],
            Handling = new BusHandling
            {
                Mass = 12500f,
                EnginePower = 185_000f,
                MaxDriveForce = 29_000f,
                TopSpeedKmh = 66f,
                BrakeForce = 70_000f,
                MaxSteerDegrees = 37f,
                HighSpeedSteerDegrees = 8f,
                SpringRate = 300_000f,
                AntiRoll = 320_000f,
            },
            CameraDistance = 15f,
            CameraHeight = 7f,
        },
        new BusDesign
        {
            Name = "Long Liner",
            Price = 1500,
            Body = new Color(0.98f, 0.78f, 0.12f),
            Stripe = new Color(0.2f, 0.22f, 0.3f),
            Length = 13.5f,
            Axles = [4.8f, -2.6f, -4.0f],
            Doors = [5.6f, 1.2f, -5.4f],
            Handling = new BusHandling
            {
                Mass = 15500f,
                EnginePower = 250_000f,
                MaxDriveForce = 38_000f,
                TopSpeedKmh = 70f,
                BrakeForce = 86_000f,
                MaxSteerDegrees = 36f,
                HighSpeedSteerDegrees = 7f,
                SpringRate = 260_000f,
                AntiRoll = 220_000f,
            },
            CameraDistance = 18f,
            CameraHeight = 6.5f,
        },
    ];

    /// <summary>The bus at <paramref name="index"/>; an index off the list falls back to bus 0.</summary>
    public static BusDesign At(int index) => (uint)index < (uint)Buses.Count ? Buses[index] : Buses[0];
}
