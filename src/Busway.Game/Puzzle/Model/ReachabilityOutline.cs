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
    private sbyte[] _cells = [];
    private BoardState? _state;
    private int _version;
    private int _rows;
    private int _columns;
    private bool _computed;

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

        Recompute(state.CellSpan, state.Rows, state.Columns);
        _state = state;
        _version = state.Version;
        return true;
    }

    /// <summary>
    /// Works the outline out for a board given only as which cells are taken (row-major,
    /// <see cref="BoardState.Empty"/> for a free cell): the live level's board.
    /// </summary>
    internal void Update(ReadOnlySpan<sbyte> cells, int rows, int columns)
    {
        Recompute(cells, rows, columns);
        _state = null;
    }

    private void Recompute(ReadOnlySpan<sbyte> cells, int rows, int columns)
    {
        var count = rows * columns;
        if (_entries.Length != count)
        {
            _distance = new int[count];
            _column = new int[count];
            _queue = new int[count];
            _entries = new OutlineEntry[count];
            _cells = new sbyte[count];
        }

        cells[..count].CopyTo(_cells);
        Compute(_cells, rows, columns, _distance, _column, _queue, _entries);
        _rows = rows;
        _columns = columns;
        _computed = true;
        Recomputations++;
    }

    public OutlineEntry this[int row, int column]
    {
        get => _entries[Index(row, column)];
    }

    public OutlineEntry[,] ToArray()
    {
        CheckComputed();
        var result = new OutlineEntry[_rows, _columns];
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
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

        var state = _state ?? throw new InvalidOperationException("The outline was worked out for a live board; its routes are the level's own search's.");
        return RouteSearch.GetTheClosestPath(state, new CellPosition(row, column), new CellPosition(0, entry.TargetColumn));
    }

    /// <summary>
    /// The top-row column whose free cell has the shortest route from (<paramref name="row"/>,
    /// <paramref name="column"/>), the lowest column among equals; −1 when none can be reached.
    /// This is what a search toward every top-row cell in turn chooses, for any cell: a taken
    /// one leaves through its free neighbours, a free one is reached by the pass itself.
    /// </summary>
    public int NearestTopRowColumn(int row, int column)
    {
        var at = Index(row, column);
        if (_cells[at] == BoardState.Empty)
        {
            return _distance[at] < 0 ? -1 : _column[at];
        }

        return Exit(_rows, _columns, _distance, _column, at, out _);
    }

    /// <summary>The single pass; buffers are the caller's so the solver can run it allocation-free.</summary>
    internal static void Compute(ReadOnlySpan<sbyte> cells, int rows, int columns, Span<int> distance, Span<int> bestColumn, Span<int> queue, Span<OutlineEntry> entries)
    {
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

            // Route cells: the passenger's own cell, then the neighbour, then the free cells to the top.
            var target = Exit(rows, columns, distance, bestColumn, at, out var bestDistance);
            entries[at] = target < 0 ? OutlineEntry.None : new OutlineEntry(true, target, bestDistance + 2);
        }
    }

    /// <summary>
    /// Where a passenger in cell <paramref name="at"/> leaves for: the best (distance, column)
    /// among its free neighbours; −1 when none of them reaches the top row.
    /// </summary>
    private static int Exit(int rows, int columns, ReadOnlySpan<int> distance, ReadOnlySpan<int> bestColumn, int at, out int bestDistance)
    {
        var row = at / columns;
        var column = at % columns;
        bestDistance = int.MaxValue;
        var target = -1;
        if (column >= 1)
        {
            Consider(at - 1, distance, bestColumn, ref bestDistance, ref target);
        }

        if (column < columns - 1)
        {
            Consider(at + 1, distance, bestColumn, ref bestDistance, ref target);
        }

        if (row >= 1)
        {
            Consider(at - columns, distance, bestColumn, ref bestDistance, ref target);
        }

        if (row < rows - 1)
        {
            Consider(at + columns, distance, bestColumn, ref bestDistance, ref target);
        }

        return target;
    }

    private int Index(int row, int column)
    {
        CheckComputed();
        if (row < 0 || row >= _rows || column < 0 || column >= _columns)
        {
            throw new ArgumentOutOfRangeException(nameof(row), $"Cell ({row}, {column}) is outside the {_rows} × {_columns} board.");
        }

        return (row * _columns) + column;
    }

    private void CheckComputed()
    {
        if (!_computed)
        {
            throw new InvalidOperationException("The outline has not been computed yet; call Update with a board first.");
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

    private static void Consider(int neighbour, ReadOnlySpan<int> distance, ReadOnlySpan<int> bestColumn, ref int bestDistance, ref int target)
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
