namespace Busway.Game.Puzzle.Model;

/// <summary>The waiting slots in allocation order, as the slot search and the fail check read them.</summary>
public interface IWaitingSlots
{
    int Count { get; }

    /// <summary>A passenger has been sent to the slot and is not yet seated.</summary>
    bool IsTaken(int slot);

    /// <summary>The slot's passenger has the current bus's colour (asked only of a taken slot).</summary>
    bool HoldsCurrentBusColour(int slot);
}
