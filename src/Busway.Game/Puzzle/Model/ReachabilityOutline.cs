namespace Busway.Game.Puzzle.Model;

/// <summary>
/// Which passengers can move now (and wear the outline), and where a tap would send each one,
/// in one breadth-first pass over the free cells per board change, in place of the game's
/// rows × columns² searches per frame.
/// </summary>
/// <remarks>
/// <para>
/// Why one pass gives the same answer: the literal search's estimate never overstates and
/// changes by at most one step per step, so every route it returns is a shortest one through
/// free cells. Its pick among the top-row columns is "fewest cells, then lowest column". The
/// pass starts from every free top-row cell at once and carries, per free cell, the distance
/// to the nearest of them and the lowest column among those at that distance. A passenger
/// below the top row then takes the best (distance, column) among its free neighbours.
/// </para>
/// <para>
/// The exact cells of a route depend on the search's tie-breaking, so they are worked out
/// only when a tap needs them (<see cref="RouteFor"/>).
/// </para>
/// </remarks>
public sealed class ReachabilityOutline
{
    private int[] _distance = [];
    private int[] _column = [];
    private int[] _queue = [];
    private OutlineEntry[] _entries = [];
    private BoardState? _state;
    private int _version;
    private int _columns;

    /// <summary>How many times the outline was actually recomputed (for checking the cache).</summary>
    public int Recomputations { get; private set; }

    /// <summary>Brings the outline up to date with <paramref name="state"/>; does nothing when its board has not changed.</summary>
    /// <returns>True when it had to recompute.</returns>
    public bool Update(BoardState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (ReferenceEquals(state, _state) && state.Version == _version)
        {
            return false;
        }

        var count = state.Rows * state.Columns;
        if (_entries.Length != count)
        {
            _distance = new int[count];
            _column = new int[count];
            _queue = new int[count];
            _entries = new OutlineEntry[count];
        }

        Compute(state, _distance, _column, _queue, _entries);
        _state = state;
        _version = state.Version;
        _columns = state.Columns;
        Recomputations++;
        return true;
    }

    public OutlineEntry this[int row, int column]
    {
        get
        {
            var state = _state ?? throw new InvalidOperationException("The outline has not been computed yet; call Update with a board first.");
            if (!state.Contains(row, column))
            {
                throw new ArgumentOutOfRangeException(nameof(row), $"Cell ({row}, {column}) is outside the {state.Rows} × {state.Columns} board.");
            }

            return _entries[(row * _columns) + column];
        }
    }

    public OutlineEntry[,] ToArray()
    {
        var state = _state ?? throw new InvalidOperationException("The outline has not been computed yet; call Update with a board first.");
        var result = new OutlineEntry[state.Rows, state.Columns];
        for (var r = 0; r < state.Rows; r++)
        {
            for (var c = 0; c < state.Columns; c++)
            {
                result[r, c] = _entries[(r * _columns) + c];
            }
        }

        return result;
    }

    /// <summary>
    /// The route a tap on a passenger below the top row walks, cell for cell as the game would
    /// choose it; null when the passenger cannot move or stands in the top row.
    /// </summary>
    public List<CellPosition>? RouteFor(int row, int column)
    {
        var entry = this[row, column];
        if (entry.TargetColumn < 0)
        {
            return null;
        }

        return RouteSearch.GetTheClosestPath(_state!, new CellPosition(row, column), new CellPosition(0, entry.TargetColumn));
    }

    /// <summary>The single pass; buffers are the caller's so the solver can run it allocation-free.</summary>
    internal static void Compute(BoardState state, Span<int> distance, Span<int> bestColumn, Span<int> queue, Span<OutlineEntry> entries)
    {
        var rows = state.Rows;
        var columns = state.Columns;
        var cells = state.CellSpan;
        var count = rows * columns;
        distance[..count].Fill(-1);

        var head = 0;
        var tail = 0;
        for (var c = 0; c < columns; c++)
        {
            if (cells[c] == BoardState.Empty)
            {
                distance[c] = 0;
                bestColumn[c] = c;
                queue[tail++] = c;
            }
        }

        while (head < tail)
        {
            var at = queue[head++];
            var row = at / columns;
            var column = at % columns;
            var nextDistance = distance[at] + 1;
            var label = bestColumn[at];
            if (column >= 1)
            {
                Visit(at - 1, distance, bestColumn, queue, ref tail, cells, nextDistance, label);
            }

            if (column < columns - 1)
            {
                Visit(at + 1, distance, bestColumn, queue, ref tail, cells, nextDistance, label);
            }

            if (row >= 1)
            {
                Visit(at - columns, distance, bestColumn, queue, ref tail, cells, nextDistance, label);
            }

            if (row < rows - 1)
            {
                Visit(at + columns, distance, bestColumn, queue, ref tail, cells, nextDistance, label);
            }
        }

        for (var c = 0; c < columns; c++)
        {
            entries[c] = cells[c] == BoardState.Empty ? OutlineEntry.None : OutlineEntry.TopRow;
        }

        for (var at = columns; at < count; at++)
        {
            if (cells[at] == BoardState.Empty)
            {
                entries[at] = OutlineEntry.None;
                continue;
            }

            var row = at / columns;
            var column = at % columns;
            var bestDistance = int.MaxValue;
            var target = -1;
            if (column >= 1)
            {
                Consider(at - 1, distance, bestColumn, ref bestDistance, ref target);
            }

            if (column < columns - 1)
            {
                Consider(at + 1, distance, bestColumn, ref bestDistance, ref target);
            }

            // The cell above always exists below the top row.
            Consider(at - columns, distance, bestColumn, ref bestDistance, ref target);
            if (row < rows - 1)
            {
                Consider(at + columns, distance, bestColumn, ref bestDistance, ref target);
            }

            // Route cells: the passenger's own cell, then the neighbour, then the free cells to the top.
            entries[at] = target < 0 ? OutlineEntry.None : new OutlineEntry(true, target, bestDistance + 2);
        }
    }

    private static void Visit(int next, Span<int> distance, Span<int> bestColumn, Span<int> queue, ref int tail, ReadOnlySpan<sbyte> cells, int nextDistance, int label)
    {
        if (cells[next] != BoardState.Empty)
        {
            return;
        }

        // First come is lowest column: the sources enter the queue in column order, so every
        // distance layer is queued sorted by column and the first to reach a cell has the lowest.
        if (distance[next] < 0)
        {
            distance[next] = nextDistance;
            bestColumn[next] = label;
            queue[tail++] = next;
        }
    }

    private static void Consider(int neighbour, Span<int> distance, Span<int> bestColumn, ref int bestDistance, ref int target)
    {
        var d = distance[neighbour];
        if (d < 0)
        {
            return;
        }

        if (d < bestDistance || (d == bestDistance && bestColumn[neighbour] < target))
        {
            bestDistance = d;
            target = bestColumn[neighbour];
        }
    }
}
