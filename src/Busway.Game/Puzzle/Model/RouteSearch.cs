namespace Busway.Game.Puzzle.Model;

/// <summary>
/// The same search as the controller's <see cref="Controllers.ManagerGrid.GetTheClosestPath"/>,
/// step for step, over a <see cref="BoardState"/>, with arrays and a heap in place of the lists. The heap orders by (total cost, first time the cell
/// entered the open list), which is exactly the literal scan's "lowest cost, earliest in the
/// list" rule, so the route returned is cell for cell the one the game walks.
/// </summary>
public static class RouteSearch
{
    private const int StepCost = 10;

    public static List<CellPosition>? GetTheClosestPath(BoardState board, CellPosition start, CellPosition end)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!board.Contains(start.Row, start.Column) || !board.Contains(end.Row, end.Column))
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"Route {start} → {end} leaves the {board.Rows} × {board.Columns} board.");
        }

        var rows = board.Rows;
        var columns = board.Columns;
        var cells = board.CellSpan;
        var count = rows * columns;
        var fromStart = new int[count];
        var previous = new int[count];
        var firstOpened = new int[count];
        var closed = new bool[count];
        Array.Fill(fromStart, int.MaxValue);
        Array.Fill(previous, -1);
        Array.Fill(firstOpened, -1);

        var s = (start.Row * columns) + start.Column;
        var e = (end.Row * columns) + end.Column;
        var open = new PriorityQueue<int, (int Total, int Order)>();
        var nextOrder = 0;
        fromStart[s] = 0;
        firstOpened[s] = nextOrder++;
        open.Enqueue(s, (Estimate(s), firstOpened[s]));

        Span<int> neighbours = stackalloc int[4];
        while (open.TryDequeue(out var current, out var priority))
        {
            if (closed[current] || priority.Total != fromStart[current] + Estimate(current))
            {
                continue; // an entry left behind by a later, cheaper visit
            }

            if (current == e)
            {
                var path = new List<CellPosition>();
                for (var at = e; at >= 0; at = previous[at])
                {
                    path.Add(new CellPosition(at / columns, at % columns));
                }

                path.Reverse();
                return path;
            }

            closed[current] = true;
            var row = current / columns;
            var column = current % columns;
            var n = 0;
            if (column >= 1)
            {
                neighbours[n++] = current - 1;
            }

            if (column < columns - 1)
            {
                neighbours[n++] = current + 1;
            }

            if (row >= 1)
            {
                neighbours[n++] = current - columns;
            }

            if (row < rows - 1)
            {
                neighbours[n++] = current + columns;
            }

            for (var i = 0; i < n; i++)
            {
                var next = neighbours[i];
                if (closed[next])
                {
                    continue;
                }

                if (next != e && cells[next] != BoardState.Empty)
                {
                    closed[next] = true;
                    continue;
                }

                var tentative = fromStart[current] + StepCost;
                if (tentative >= fromStart[next])
                {
                    continue;
                }

                fromStart[next] = tentative;
                previous[next] = current;
                if (firstOpened[next] < 0)
                {
                    firstOpened[next] = nextOrder++;
                }

                open.Enqueue(next, (tentative + Estimate(next), firstOpened[next]));
            }
        }

        return null;

        int Estimate(int cell)
        {
            var dr = Math.Abs((cell / columns) - end.Row);
            var dc = Math.Abs((cell % columns) - end.Column);
            return (14 * Math.Min(dr, dc)) + (StepCost * Math.Abs(dr - dc));
        }
    }
}
