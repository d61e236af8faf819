/*
 * Wraps the board in a fresh grid of route cells, runs the generic search between two of them, and
 * turns the resulting cells back into plain positions.
 */
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// The route search (<see cref="CellRouteSearch{TCell}"/>, the one the level's controller runs)
/// over a <see cref="BoardState"/>: the route a passenger walks, cell for cell.
/// </summary>
public static class RouteSearch
{
    public static List<CellPosition>? GetTheClosestPath(BoardState board, CellPosition start, CellPosition end)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!board.Contains(start.Row, start.Column) || !board.Contains(end.Row, end.Column))
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"Route {start} → {end} leaves the {board.Rows} × {board.Columns} board.");
        }

        // Built anew for each call, so costs and back links left in the cells by one search cannot
        // leak into the next.
        var cells = new Cells(board);
        var route = new CellRouteSearch<RouteCell>(cells).GetTheClosestPath(cells.CellAt(start.Row, start.Column), cells.CellAt(end.Row, end.Column));
        // A null route stays null; otherwise the order of the cells is kept.
        return route?.ConvertAll(c => c.Position);
    }

    private sealed class Cells : IRouteBoard<RouteCell>
    {
        private readonly BoardState _board;
        private readonly RouteCell[,] _cells;

        public Cells(BoardState board)
        {
            _board = board;
            _cells = new RouteCell[board.Rows, board.Columns];
            for (var r = 0; r < board.Rows; r++)
            {
                for (var c = 0; c < board.Columns; c++)
                {
                    // One instance per position, so values set on a cell are still there when
                    // CellAt returns it again.
                    _cells[r, c] = new RouteCell(r, c);
                }
            }
        }

        public int RowCount => _board.Rows;

        public int ColumnCount => _board.Columns;

        public RouteCell CellAt(int row, int column) => _cells[row, column];

        /// <summary>
        /// Read from the board at each call, not copied, so the board must not change during a
        /// search.
        /// </summary>
        public bool HoldsPassenger(RouteCell cell) => _board.IsOccupied(cell.NoRow, cell.NoColumn);
    }
}
