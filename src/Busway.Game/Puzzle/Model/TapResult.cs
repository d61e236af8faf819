namespace Busway.Game.Puzzle.Model;

/// <param name="Outcome">What happened.</param>
/// <param name="TargetColumn">Top-row column the route walk went to; −1 when no route walk started.</param>
/// <param name="SlotIndex">Waiting slot taken; −1 otherwise.</param>
/// <param name="BusIndex">Queue index of the bus the passenger boarded; −1 otherwise.</param>
public readonly record struct TapResult(TapOutcome Outcome, int TargetColumn = -1, int SlotIndex = -1, int BusIndex = -1)
{
    /// <summary>The passenger left its cell (to a bus, to a slot, or onto a top-row cell).</summary>
    public bool Moved => Outcome is TapOutcome.BoardedBus or TapOutcome.WalkedToSlot
        || (Outcome == TapOutcome.NoFreeSlot && TargetColumn >= 0);
}
