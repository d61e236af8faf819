namespace Busway.Game.Puzzle.Model;

/// <summary>The waiting passengers of a <see cref="BoardState"/>: its taken slots in the order their passengers arrived.</summary>
internal readonly ref struct SettledLine(BoardState state, ReadOnlySpan<int> slotsInArrivalOrder) : IWaitingLine
{
    private readonly ReadOnlySpan<int> _order = slotsInArrivalOrder;

    public int Count => _order.Length;

    public bool MatchesCurrentBus(int index) => state.SlotSpan[_order[index]] == (sbyte)state.CurrentBus.Color;
}
