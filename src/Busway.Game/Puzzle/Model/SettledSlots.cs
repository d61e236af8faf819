namespace Busway.Game.Puzzle.Model;

/// <summary>The waiting slots of a <see cref="BoardState"/> as the slot search and the fail check read them.</summary>
internal readonly struct SettledSlots(BoardState state) : IWaitingSlots
{
    public int Count => state.SlotCount;

    public bool IsTaken(int slot) => state.SlotSpan[slot] != BoardState.Empty;

    public bool HoldsCurrentBusColour(int slot) => state.SlotSpan[slot] == (sbyte)state.CurrentBus.Color;
}
