using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// One bus of the level's queue. <paramref name="Seats"/> is the number of seat places the bus
/// model offers; the level must give at least <paramref name="Capacity"/> of them.
/// </summary>
public readonly record struct QueuedBus(ColorType Color, int Capacity, int Seats)
{
    public const int DefaultCapacity = 3;

    public QueuedBus(ColorType color, int capacity = DefaultCapacity)
        : this(color, capacity, capacity)
    {
    }
}
