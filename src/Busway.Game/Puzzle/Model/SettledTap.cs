namespace Busway.Game.Puzzle.Model;

/// <summary>
/// A tap on a settled <see cref="BoardState"/> as the tap decision reads it: nobody walks and
/// the current bus is always at its stop.
/// </summary>
internal readonly struct SettledTap(BoardState state, int row, int column, ReachabilityOutline? outline) : ITapFacts
{
    public bool SelectionPrevented => state.PreventSelection;

    public bool HitsCell => state.Contains(row, column);

    public bool HasPassenger => state.IsOccupied(row, column);

    public bool PassengerIsWalking => false;

    public bool InTopRow => row == 0;

    public bool CurrentBusTakesPassenger => PuzzleRules.CurrentBusTakes(state, state.GetCell(row, column)!.Value);

    public bool CurrentBusAtStop => true;

    public bool HasWayOut => TargetColumn >= 0;

    /// <summary>The top-row column a route walk from this cell goes to; −1 when it has none.</summary>
    public int TargetColumn
    {
        get
        {
            var reach = outline ?? throw new InvalidOperationException("A tap below the top row needs the reachability outline.");
            reach.Update(state);
            return reach[row, column].TargetColumn;
        }
    }
}
