using Busway.Platform.Mathematics;

namespace Busway.Game.Vehicles;

/// <summary>
/// One bus of the garage and of the driving mode: its name, price, look, size and handling.
/// The follow camera's third-person distance and height are the bus's own.
/// </summary>
public sealed record BusDesign
{
    public required string Name { get; init; }

    /// <summary>Price in coins (the garage's vehicle properties).</summary>
    public int Price { get; init; }

    public Color Body { get; init; } = new(0.95f, 0.42f, 0.18f);

    public Color Stripe { get; init; } = new(1f, 1f, 1f);

    /// <summary>Length, width and height of the body, metres.</summary>
    public float Length { get; init; } = 10f;

    public float Width { get; init; } = 2.5f;

    public float Height { get; init; } = 3.05f;

    /// <summary>Two decks of windows and seats (a taller bus).</summary>
    public bool DoubleDeck { get; init; }

    /// <summary>Axle positions along the bus from its centre, front first; the first axle steers.</summary>
    public IReadOnlyList<float> Axles { get; init; } = [3.2f, -3.2f];

    public float WheelDiameter { get; init; } = 1f;

    /// <summary>Door positions along the right side, front first.</summary>
    public IReadOnlyList<float> Doors { get; init; } = [3.95f, 0f];

    public BusHandling Handling { get; init; } = new();

    public float CameraDistance { get; init; } = 14f;

    public float CameraHeight { get; init; } = 5.5f;
}
