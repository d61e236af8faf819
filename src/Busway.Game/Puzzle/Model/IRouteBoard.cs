namespace Busway.Game.Puzzle.Model;

/// <summary>The board the route search walks over: its cells by place, and which of them hold a passenger.</summary>
public interface IRouteBoard<TCell>
    where TCell : class, IRouteCell<TCell>
{
    int RowCount { get; }

    int ColumnCount { get; }

    /// <summary>The cell at (<paramref name="row"/>, <paramref name="column"/>); null for a hole in a hand-built board, which the search treats as a wall.</summary>
    TCell? CellAt(int row, int column);

    bool HoldsPassenger(TCell cell);
}
