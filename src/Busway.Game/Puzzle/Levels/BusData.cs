using Busway.Game.Common;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Levels;

/// <summary>One bus: colour, capacity, seat places, idle bob.</summary>
public sealed class BusData
{
    public ColorType Color { get; set; }

    public int Capacity { get; set; } = 3;

    /// <summary>Seat places in the bus model; at least <see cref="Capacity"/>.</summary>
    public int Seats { get; set; } = 3;

    public float MoveYAmount { get; set; } = 0.04f;

    public float Duration { get; set; } = 0.45f;
}
