using Busway.Game.Puzzle.Model;

namespace Busway.Game.Tests.Puzzle.Model;

/// <summary>
/// The controller's route search and per-frame outline check exactly as the game first ran
/// them, over a <see cref="BoardState"/> instead of live cells: an A* over the four-connected
/// cells with an octile estimate, a list-based open list scanned for the lowest total cost, a
/// closed list searched linearly, a fresh neighbour list per cell, and one whole search per
/// top-row column for every cell. It is slow on purpose; it is the reference that the one-pass
/// <see cref="ReachabilityOutline"/> and the route search the level and the model share
/// (<see cref="RouteSearch"/>) are checked against (the tests here, and the benchmarks, which
/// compile this same file).
/// </summary>
/// <remarks>
/// Occupancy is read live from the board, so one instance follows the state it was made for.
/// The working values of the cells belong to the last search, as in the game.
/// </remarks>
internal sealed class LiteralPathSearch
{
    public const float STRAIGHT_COST = 10.0f;
    public const float DIAGONAL_COST = 14.0f;

    // 2^31: the game starts unreached cells at int.MaxValue stored as a float, not infinity.
    private const float Unreached = 2147483648.0f;

    private readonly BoardState _board;
    private readonly SearchCell[,] _gridParts;
    private List<SearchCell> _openList = [];
    private List<SearchCell> _closedList = [];

    public LiteralPathSearch(BoardState board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _board = board;
        _gridParts = new SearchCell[board.Rows, board.Columns];
        for (var r = 0; r < board.Rows; r++)
        {
            for (var c = 0; c < board.Columns; c++)
            {
                _gridParts[r, c] = new SearchCell(r, c);
            }
        }
    }

    public int RowCount => _board.Rows;

    public int ColumnCount => _board.Columns;

    public SearchCell this[int row, int column] => _gridParts[row, column];

    public static bool IsTopRow(SearchCell gridPart) => gridPart.NoRow == 0;

    public float GetDistance(SearchCell firstGridPart, SearchCell lastGridPart)
    {
        var dr = (float)Math.Abs(lastGridPart.NoRow - firstGridPart.NoRow);
        var dc = (float)Math.Abs(lastGridPart.NoColumn - firstGridPart.NoColumn);
        return (DIAGONAL_COST * Math.Min(dr, dc)) + (STRAIGHT_COST * Math.Abs(dr - dc));
    }

    public List<SearchCell>? GetTheClosestPath(SearchCell startGridPart, SearchCell endGridPart)
    {
        _openList = [startGridPart];
        _closedList = [];

        for (var r = 0; r < RowCount; r++)
        {
            for (var c = 0; c < ColumnCount; c++)
            {
                var gridPart = _gridParts[r, c];
                gridPart.PreviousGirdPart = null;
                gridPart.FromStartCost = Unreached;
                gridPart.SetTotalCost();
            }
        }

        startGridPart.FromStartCost = 0;
        startGridPart.ToEndCost = GetDistance(startGridPart, endGridPart);
        startGridPart.SetTotalCost();

        while (_openList.Count > 0)
        {
            var currentGridPart = GetTheLowestTotalCostGridPart(_openList);
            if (currentGridPart == endGridPart)
            {
                return GetPath(endGridPart);
            }

            _openList.Remove(currentGridPart);
            _closedList.Add(currentGridPart);

            foreach (var neighbourGridPart in GetNeighbourGridParts(currentGridPart))
            {
                if (_closedList.Contains(neighbourGridPart))
                {
                    continue;
                }

                if (neighbourGridPart != endGridPart && HoldsPassenger(neighbourGridPart))
                {
                    _closedList.Add(neighbourGridPart);
                    continue;
                }

                var tentativeCost = currentGridPart.FromStartCost + GetDistance(currentGridPart, neighbourGridPart);
                if (!(tentativeCost < neighbourGridPart.FromStartCost))
                {
                    continue;
                }

                neighbourGridPart.PreviousGirdPart = currentGridPart;
                neighbourGridPart.FromStartCost = tentativeCost;
                neighbourGridPart.ToEndCost = GetDistance(neighbourGridPart, endGridPart);
                neighbourGridPart.SetTotalCost();

                if (!_openList.Contains(neighbourGridPart))
                {
                    _openList.Add(neighbourGridPart);
                }
            }
        }

        return null;
    }

    public static SearchCell GetTheLowestTotalCostGridPart(List<SearchCell> gridParts)
    {
        var lowest = gridParts[0];
        for (var i = 1; i < gridParts.Count; i++)
        {
            if (gridParts[i].TotalCost < lowest.TotalCost)
            {
                lowest = gridParts[i];
            }
        }

        return lowest;
    }

    public static List<SearchCell> GetPath(SearchCell endGridPart)
    {
        var path = new List<SearchCell> { endGridPart };
        var current = endGridPart;
        while (current.PreviousGirdPart is not null)
        {
            path.Add(current.PreviousGirdPart);
            current = current.PreviousGirdPart;
        }

        path.Reverse();
        return path;
    }

    public List<SearchCell> GetNeighbourGridParts(SearchCell gridPart)
    {
        var neighbours = new List<SearchCell>();
        var row = gridPart.NoRow;
        var column = gridPart.NoColumn;
        if (column >= 1)
        {
            neighbours.Add(_gridParts[row, column - 1]);
        }

        if (column < ColumnCount - 1)
        {
            neighbours.Add(_gridParts[row, column + 1]);
        }

        if (row >= 1)
        {
            neighbours.Add(_gridParts[row - 1, column]);
        }

        if (row < RowCount - 1)
        {
            neighbours.Add(_gridParts[row + 1, column]);
        }

        return neighbours;
    }

    public SearchCell? FindNearestTopRowGridPart(SearchCell startGridPart) =>
        FindNearestTopRowGridPart(startGridPart, out _);

    /// <param name="bestLength">Cell count of the chosen route; the largest float when none.</param>
    public SearchCell? FindNearestTopRowGridPart(SearchCell startGridPart, out float bestLength)
    {
        bestLength = float.MaxValue;
        SearchCell? result = null;
        for (var c = 0; c < ColumnCount; c++)
        {
            var topRowGridPart = _gridParts[0, c];
            var path = GetTheClosestPath(startGridPart, topRowGridPart);
            if (path is not null && path.Count > 0 && !HoldsPassenger(path[^1]) && path.Count < bestLength)
            {
                bestLength = path.Count;
                result = topRowGridPart;
            }
        }

        return result;
    }

    /// <summary>
    /// One pass of the per-frame outline check: for every cell, whether its passenger would be
    /// given the outline, and the target and route length a tap would use. Like the game, it runs
    /// the searches for every cell below the top row before looking whether it holds anyone.
    /// </summary>
    public OutlineEntry[,] CheckCharacterMaterials()
    {
        var result = new OutlineEntry[RowCount, ColumnCount];
        for (var r = 0; r < RowCount; r++)
        {
            for (var c = 0; c < ColumnCount; c++)
            {
                var gridPart = _gridParts[r, c];
                if (IsTopRow(gridPart))
                {
                    result[r, c] = HoldsPassenger(gridPart) ? OutlineEntry.TopRow : OutlineEntry.None;
                    continue;
                }

                var target = FindNearestTopRowGridPart(gridPart, out var length);
                if (target is not null && HoldsPassenger(gridPart))
                {
                    result[r, c] = new OutlineEntry(true, target.NoColumn, (int)length);
                }
                else
                {
                    result[r, c] = OutlineEntry.None;
                }
            }
        }

        return result;
    }

    private bool HoldsPassenger(SearchCell gridPart) => _board.IsOccupied(gridPart.NoRow, gridPart.NoColumn);
}
