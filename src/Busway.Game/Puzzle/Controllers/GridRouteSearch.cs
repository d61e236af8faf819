namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The controller's route search over its cells: an A* over the four-connected cells with an
/// octile estimate, run once per top-row column to find where a tapped passenger can go. The
/// working values live on the cells and in the two lists, and belong to the last search made.
/// </summary>
/// <remarks>
/// This is the search the game runs on a tap and at the start of a route walk, step for step:
/// the open list is scanned for the lowest total cost (the first inserted wins a tie), the
/// closed list is searched linearly, and every cell read gets a fresh neighbour list. The
/// per-frame outline does not use it (see <see cref="PassengerOutline"/>).
/// </remarks>
internal sealed class GridRouteSearch(ManagerGrid grid)
{
    // 2^31 as a float: what the search starts unreached cells at (not infinity).
    private const float Unreached = 2147483648.0f;

    private List<GridPart> _openList = [];
    private List<GridPart> _closedList = [];

    public List<GridPart>? GetTheClosestPath(GridPart startGridPart, GridPart endGridPart)
    {
        ArgumentNullException.ThrowIfNull(startGridPart);
        ArgumentNullException.ThrowIfNull(endGridPart);
        _openList = [startGridPart];
        _closedList = [];
        ResetCosts();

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
                Relax(currentGridPart, neighbourGridPart, endGridPart);
            }
        }

        return null;
    }

    public static float GetDistance(GridPart firstGridPart, GridPart lastGridPart)
    {
        float dr = Math.Abs(lastGridPart.NoRow - firstGridPart.NoRow);
        float dc = Math.Abs(lastGridPart.NoColumn - firstGridPart.NoColumn);
        return (ManagerGrid.DIAGONAL_COST * Math.Min(dr, dc)) + (ManagerGrid.STRAIGHT_COST * Math.Abs(dr - dc));
    }

    public static GridPart GetTheLowestTotalCostGridPart(List<GridPart> gridParts)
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

    public static List<GridPart> GetPath(GridPart endGridPart)
    {
        var path = new List<GridPart> { endGridPart };
        var current = endGridPart;
        while (current.PreviousGirdPart is not null)
        {
            path.Add(current.PreviousGirdPart);
            current = current.PreviousGirdPart;
        }

        path.Reverse();
        return path;
    }

    /// <summary>Left, right, up, down, where the cell exists (a hand-built level may leave holes).</summary>
    public List<GridPart> GetNeighbourGridParts(GridPart gridPart)
    {
        var cells = grid.Grid;
        var neighbours = new List<GridPart>();
        var row = gridPart.NoRow;
        var column = gridPart.NoColumn;
        if (column >= 1)
        {
            AddCell(neighbours, cells[row, column - 1]);
        }

        if (column < cells.GetLength(1) - 1)
        {
            AddCell(neighbours, cells[row, column + 1]);
        }

        if (row >= 1)
        {
            AddCell(neighbours, cells[row - 1, column]);
        }

        if (row < cells.GetLength(0) - 1)
        {
            AddCell(neighbours, cells[row + 1, column]);
        }

        return neighbours;

        static void AddCell(List<GridPart> list, GridPart? gridPart)
        {
            if (gridPart is not null)
            {
                list.Add(gridPart);
            }
        }
    }

    /// <summary>The free top-row cell with the shortest route (in cells) from <paramref name="startGridPart"/>; the lowest column wins a tie.</summary>
    public GridPart? FindNearestTopRowGridPart(GridPart startGridPart)
    {
        var bestLength = float.MaxValue;
        GridPart? result = null;
        var cells = grid.Grid;
        for (var c = 0; c < cells.GetLength(1); c++)
        {
            if (cells[0, c] is not { } topRowGridPart)
            {
                continue;
            }

            // A search toward a taken cell can succeed (the goal is always enterable); such a route is no use.
            var path = GetTheClosestPath(startGridPart, topRowGridPart);
            if (path is not null && path.Count > 0 && path[^1].InsideCharacterAi is null && path.Count < bestLength)
            {
                bestLength = path.Count;
                result = topRowGridPart;
            }
        }

        return result;
    }

    private void ResetCosts()
    {
        // The estimate to the goal left from the last search stays; only the rest starts over.
        foreach (var gridPart in grid.Grid)
        {
            if (gridPart is null)
            {
                continue;
            }

            gridPart.PreviousGirdPart = null;
            gridPart.FromStartCost = Unreached;
            gridPart.TotalCost = gridPart.ToEndCost + gridPart.FromStartCost;
        }
    }

    private void Relax(GridPart currentGridPart, GridPart neighbourGridPart, GridPart endGridPart)
    {
        if (_closedList.Contains(neighbourGridPart))
        {
            return;
        }

        // A taken cell is a wall, except the goal, which is always enterable.
        if (neighbourGridPart != endGridPart && neighbourGridPart.InsideCharacterAi is not null)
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
        neighbourGridPart.SetTotalCost();
        if (!_openList.Contains(neighbourGridPart))
        {
            _openList.Add(neighbourGridPart);
        }
    }
}
