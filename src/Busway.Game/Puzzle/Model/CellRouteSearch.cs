namespace Busway.Game.Puzzle.Model;

/// <summary>
/// The route search of the puzzle, the one copy both the level's controller and the model
/// run: an A* over the four-connected cells with an octile estimate. Which of several shortest
/// routes a passenger walks depends on its exact steps, so they are kept as the game has them:
/// the open list is scanned for the lowest total cost (the first inserted wins a tie), the
/// closed list is searched linearly, and every cell read gets a fresh neighbour list. The
/// working values live on the cells and in the two lists, and belong to the last search made.
/// </summary>
/// <remarks>
/// Where a tapped passenger can go is not decided here but by the one-pass reachability check
/// (<see cref="ReachabilityOutline"/>), which gives the same target as a search per top-row
/// column; this search then gives the cells of the walk.
/// </remarks>
public sealed class CellRouteSearch<TCell>(IRouteBoard<TCell> board)
    where TCell : class, IRouteCell<TCell>
{
    private List<TCell> _openList = [];
    private List<TCell> _closedList = [];

    public List<TCell>? GetTheClosestPath(TCell startGridPart, TCell endGridPart)
    {
        ArgumentNullException.ThrowIfNull(startGridPart);
        ArgumentNullException.ThrowIfNull(endGridPart);
        _openList = [startGridPart];
        _closedList = [];
        ResetCosts();

        startGridPart.FromStartCost = 0;
        startGridPart.ToEndCost = GetDistance(startGridPart, endGridPart);
        startGridPart.TotalCost = startGridPart.ToEndCost + startGridPart.FromStartCost;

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
                Relax(currentGridPart, neighbourGridPart, endGridPart);
            }
        }

        return null;
    }

    /// <summary>The octile distance on cell indices: 14 per diagonal step, 10 per straight one.</summary>
    public static float GetDistance(TCell firstGridPart, TCell lastGridPart)
    {
        float dr = Math.Abs(lastGridPart.NoRow - firstGridPart.NoRow);
        float dc = Math.Abs(lastGridPart.NoColumn - firstGridPart.NoColumn);
        return (RouteCosts.Diagonal * Math.Min(dr, dc)) + (RouteCosts.Straight * Math.Abs(dr - dc));
    }

    /// <summary>The first cell of the list with the lowest total cost.</summary>
    public static TCell GetTheLowestTotalCostGridPart(List<TCell> gridParts)
    {
        ArgumentNullException.ThrowIfNull(gridParts);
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

    /// <summary>The route from the start to <paramref name="endGridPart"/>, following the back-links.</summary>
    public static List<TCell> GetPath(TCell endGridPart)
    {
        var path = new List<TCell> { endGridPart };
        var current = endGridPart;
        while (current.PreviousGirdPart is { } previous)
        {
            path.Add(previous);
            current = previous;
        }

        path.Reverse();
        return path;
    }

    /// <summary>Left, right, up, down, where the cell exists.</summary>
    public List<TCell> GetNeighbourGridParts(TCell gridPart)
    {
        ArgumentNullException.ThrowIfNull(gridPart);
        var neighbours = new List<TCell>();
        var row = gridPart.NoRow;
        var column = gridPart.NoColumn;
        if (column >= 1)
        {
            AddCell(neighbours, board.CellAt(row, column - 1));
        }

        if (column < board.ColumnCount - 1)
        {
            AddCell(neighbours, board.CellAt(row, column + 1));
        }

        if (row >= 1)
        {
            AddCell(neighbours, board.CellAt(row - 1, column));
        }

        if (row < board.RowCount - 1)
        {
            AddCell(neighbours, board.CellAt(row + 1, column));
        }

        return neighbours;

        static void AddCell(List<TCell> list, TCell? gridPart)
        {
            if (gridPart is not null)
            {
                list.Add(gridPart);
            }
        }
    }

    private void ResetCosts()
    {
        // Rows outer, columns inner. The estimate to the goal left from the last search stays;
        // only the rest starts over.
        for (var r = 0; r < board.RowCount; r++)
        {
            for (var c = 0; c < board.ColumnCount; c++)
            {
                if (board.CellAt(r, c) is not { } gridPart)
                {
                    continue;
                }

                gridPart.PreviousGirdPart = null;
                gridPart.FromStartCost = RouteCosts.Unreached;
                gridPart.TotalCost = gridPart.ToEndCost + gridPart.FromStartCost;
            }
        }
    }

    private void Relax(TCell currentGridPart, TCell neighbourGridPart, TCell endGridPart)
    {
        if (_closedList.Contains(neighbourGridPart))
        {
            return;
        }

        // A taken cell is a wall, except the goal, which is always enterable.
        if (neighbourGridPart != endGridPart && board.HoldsPassenger(neighbourGridPart))
        {
            _closedList.Add(neighbourGridPart);
            return;
        }

        var tentativeCost = currentGridPart.FromStartCost + GetDistance(currentGridPart, neighbourGridPart);
        if (!(tentativeCost < neighbourGridPart.FromStartCost))
        {
            return;
        }

        neighbourGridPart.PreviousGirdPart = currentGridPart;
        neighbourGridPart.FromStartCost = tentativeCost;
        neighbourGridPart.ToEndCost = GetDistance(neighbourGridPart, endGridPart);
        neighbourGridPart.TotalCost = neighbourGridPart.ToEndCost + neighbourGridPart.FromStartCost;
        if (!_openList.Contains(neighbourGridPart))
        {
            _openList.Add(neighbourGridPart);
        }
    }
}
