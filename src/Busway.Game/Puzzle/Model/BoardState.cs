using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// Everything that decides what a tap does: the board's passengers, the waiting slots, the bus
/// queue and the two flags the controller keeps between taps. Walks take no time here; a state
/// is always "settled" (every walk finished, the current bus at its stop), which is what the
/// player sees between taps when they wait for things to stop moving.
/// </summary>
/// <remarks>
/// Mutable but cheap to <see cref="Clone"/>: three small arrays, the bus queue and feeders are
/// shared. Only <see cref="PuzzleRules"/> changes a state, apart from <see cref="PreventSelection"/>.
/// </remarks>
public sealed class BoardState
{
    internal const sbyte Empty = -1;

    private readonly sbyte[] _cells;
    private readonly sbyte[] _slots;
    // Arrival stamp of each slot's passenger (the order of the waiting list); 0 for a free slot.
    private readonly int[] _slotArrival;
    private readonly QueuedBus[] _buses;
    private readonly Feeder[] _feeders;
    private int _arrivalClock;

    private BoardState(int rows, int columns, int slotCount, QueuedBus[] buses, Feeder[] feeders)
    {
        Rows = rows;
        Columns = columns;
        _cells = new sbyte[rows * columns];
        Array.Fill(_cells, Empty);
        _slots = new sbyte[slotCount];
        Array.Fill(_slots, Empty);
        _slotArrival = new int[slotCount];
        _buses = buses;
        _feeders = feeders;
    }

    private BoardState(BoardState other)
    {
        Rows = other.Rows;
        Columns = other.Columns;
        _cells = (sbyte[])other._cells.Clone();
        _slots = (sbyte[])other._slots.Clone();
        _slotArrival = (int[])other._slotArrival.Clone();
        _buses = other._buses;
        _feeders = other._feeders;
        _arrivalClock = other._arrivalClock;
        CurrentBusIndex = other.CurrentBusIndex;
        Seated = other.Seated;
        AllSlotsAreFull = other.AllSlotsAreFull;
        PreventSelection = other.PreventSelection;
        HasWon = other.HasWon;
        HasFailed = other.HasFailed;
        Version = other.Version;
    }

    public int Rows { get; }

    public int Columns { get; }

    public int SlotCount => _slots.Length;

    public IReadOnlyList<QueuedBus> Buses => _buses;

    public IReadOnlyList<Feeder> Feeders => _feeders;

    /// <summary>Index in <see cref="Buses"/> of the bus at the stop; stays on the last bus once the queue is used up.</summary>
    public int CurrentBusIndex { get; internal set; }

    public QueuedBus CurrentBus => _buses[CurrentBusIndex];

    /// <summary>Passengers seated in the current bus.</summary>
    public int Seated { get; internal set; }

    public bool CurrentBusHasFreeSeat => Seated < CurrentBus.Capacity;

    /// <summary>
    /// Result of the most recent search for a free slot (true: it found none). It is only
    /// rewritten by the next slot search, and while it is set every route walk is refused.
    /// </summary>
    public bool AllSlotsAreFull { get; internal set; }

    /// <summary>While set, every tap is ignored. A level may start with it; a finished route walk clears it.</summary>
    public bool PreventSelection { get; set; }

    /// <summary>The last bus of the queue has been filled (the complete panel is up).</summary>
    public bool HasWon { get; internal set; }

    /// <summary>The fail check has fired (the fail panel is up; nothing hides it again).</summary>
    public bool HasFailed { get; internal set; }

    /// <summary>Bumped at every change of a board cell, so cached reachability knows when to recompute.</summary>
    public int Version { get; private set; }

    public ColorType? GetCell(int row, int column)
    {
        var v = _cells[Index(row, column)];
        return v == Empty ? null : (ColorType)v;
    }

    public bool IsOccupied(int row, int column) => _cells[Index(row, column)] != Empty;

    public bool Contains(int row, int column) => row >= 0 && row < Rows && column >= 0 && column < Columns;

    public ColorType? GetSlot(int slot) => _slots[slot] == Empty ? null : (ColorType)_slots[slot];

    public int FreeSlotCount
    {
        get
        {
            var free = 0;
            foreach (var s in _slots)
            {
                if (s == Empty)
                {
                    free++;
                }
            }

            return free;
        }
    }

    public int PassengersOnBoard
    {
        get
        {
            var count = 0;
            foreach (var c in _cells)
            {
                if (c != Empty)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Taken slots in the order their passengers arrived (the game's waiting list).</summary>
    public IReadOnlyList<int> WaitingSlotsInArrivalOrder()
    {
        var taken = new List<int>();
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] != Empty)
            {
                taken.Add(i);
            }
        }

        taken.Sort((a, b) => _slotArrival[a].CompareTo(_slotArrival[b]));
        return taken;
    }

    public BoardState Clone() => new(this);

    /// <summary>
    /// Builds a level's starting state and lets the first bus arrive: passengers already in
    /// slots board it, and the fail check runs once, as on the puzzle's first frames.
    /// </summary>
    /// <param name="cells">[row, column] colours; null for a free cell.</param>
    /// <param name="slotContents">Initial slot contents (they arrived in slot order); null for all free.</param>
    public static BoardState Create(
        ColorType?[,] cells,
        int slotCount,
        IReadOnlyList<QueuedBus> buses,
        IReadOnlyList<Feeder>? feeders = null,
        IReadOnlyList<ColorType?>? slotContents = null,
        bool preventSelection = false)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(buses);
        var rows = cells.GetLength(0);
        var columns = cells.GetLength(1);
        if (rows < 1 || columns < 1)
        {
            throw new ArgumentException($"The board needs at least one row and one column; it has {rows} × {columns}.", nameof(cells));
        }

        if (slotCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(slotCount), slotCount, "The number of waiting slots cannot be negative.");
        }

        if (buses.Count == 0)
        {
            throw new ArgumentException("The bus queue is empty; a level needs at least one bus.", nameof(buses));
        }

        CheckBuses(buses);
        var feederArray = feeders?.ToArray() ?? [];
        CheckFeeders(feederArray, rows, columns);

        if (slotContents is not null && slotContents.Count != slotCount)
        {
            throw new ArgumentException($"{slotContents.Count} slot contents given for {slotCount} slots.", nameof(slotContents));
        }

        var state = new BoardState(rows, columns, slotCount, [.. buses], feederArray)
        {
            PreventSelection = preventSelection,
        };
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (cells[r, c] is { } colour)
                {
                    CheckColour(colour, $"cell ({r}, {c})");
                    state._cells[state.Index(r, c)] = (sbyte)colour;
                }
            }
        }

        if (slotContents is not null)
        {
            for (var i = 0; i < slotCount; i++)
            {
                if (slotContents[i] is { } colour)
                {
                    CheckColour(colour, $"slot {i}");
                    state.PlaceInSlot(i, colour);
                }
            }
        }

        PuzzleRules.Begin(state);
        return state;
    }

    public override string ToString() => BoardText.Format(this);

    internal void SetCell(int row, int column, ColorType colour)
    {
        _cells[Index(row, column)] = (sbyte)colour;
        Version++;
    }

    internal void ClearCell(int row, int column)
    {
        _cells[Index(row, column)] = Empty;
        Version++;
    }

    /// <summary>Raw occupancy, row-major, for the reachability search.</summary>
    internal ReadOnlySpan<sbyte> CellSpan => _cells;

    internal ReadOnlySpan<sbyte> SlotSpan => _slots;

    internal int SlotArrival(int slot) => _slotArrival[slot];

    internal void PlaceInSlot(int slot, ColorType colour)
    {
        _slots[slot] = (sbyte)colour;
        _slotArrival[slot] = ++_arrivalClock;
    }

    internal void FreeSlot(int slot)
    {
        _slots[slot] = Empty;
        _slotArrival[slot] = 0;
    }

    /// <summary>
    /// A 128-bit key of everything that decides the rest of the game. Slots enter as colour
    /// counts: which slot a passenger stands in and the order among passengers of one colour
    /// never change what can happen next.
    /// </summary>
    internal UInt128 CanonicalKey()
    {
        const ulong prime1 = 0x9E3779B97F4A7C15UL;
        const ulong prime2 = 0xC2B2AE3D27D4EB4FUL;
        ulong h1 = 0xCBF29CE484222325UL;
        ulong h2 = 0x84222325CBF29CE4UL;

        void Add(ulong v)
        {
            h1 = (h1 ^ v) * prime1;
            h1 ^= h1 >> 29;
            h2 = (h2 + v + 0x165667B19E3779F9UL) * prime2;
            h2 ^= h2 >> 31;
        }

        var cells = _cells;
        var i = 0;
        for (; i + 8 <= cells.Length; i += 8)
        {
            Add(BitConverter.ToUInt64(System.Runtime.InteropServices.MemoryMarshal.AsBytes(cells.AsSpan(i, 8))));
        }

        for (; i < cells.Length; i++)
        {
            Add((ulong)(byte)cells[i] | 0x100UL);
        }

        Span<int> counts = stackalloc int[7];
        foreach (var s in _slots)
        {
            counts[s + 1]++;
        }

        for (var k = 0; k < counts.Length; k++)
        {
            Add(((ulong)(uint)counts[k] << 8) | (uint)k);
        }

        Add((uint)CurrentBusIndex);
        Add(((ulong)(uint)Seated << 4)
            | (AllSlotsAreFull ? 1UL : 0UL) | (PreventSelection ? 2UL : 0UL)
            | (HasWon ? 4UL : 0UL) | (HasFailed ? 8UL : 0UL));
        return new UInt128(h1, h2);
    }

    private int Index(int row, int column)
    {
        if (!Contains(row, column))
        {
            throw new ArgumentOutOfRangeException(nameof(row), $"Cell ({row}, {column}) is outside the {Rows} × {Columns} board.");
        }

        return (row * Columns) + column;
    }

    private static void CheckBuses(IReadOnlyList<QueuedBus> buses)
    {
        for (var i = 0; i < buses.Count; i++)
        {
            var bus = buses[i];
            CheckColour(bus.Color, $"bus {i}");
            if (bus.Capacity < 1)
            {
                throw new ArgumentException($"Bus {i} ({bus.Color}) has capacity {bus.Capacity}; it could never fill and the queue would stop there.", nameof(buses));
            }

            if (bus.Seats < bus.Capacity)
            {
                throw new ArgumentException($"Bus {i} ({bus.Color}) has {bus.Seats} seats for capacity {bus.Capacity}; it needs a seat per passenger.", nameof(buses));
            }
        }
    }

    private static void CheckFeeders(Feeder[] feeders, int rows, int columns)
    {
        for (var i = 0; i < feeders.Length; i++)
        {
            var f = feeders[i];
            if (f.Row < 0 || f.Row >= rows || f.Column < 0 || f.Column >= columns)
            {
                throw new ArgumentException($"Feeder {i} is at ({f.Row}, {f.Column}), outside the {rows} × {columns} board.", nameof(feeders));
            }

            CheckColour(f.Color, $"feeder {i}");
            for (var j = 0; j < i; j++)
            {
                if (feeders[j].Row == f.Row && feeders[j].Column == f.Column && feeders[j].Color != f.Color)
                {
                    throw new ArgumentException($"Feeders {j} and {i} share cell ({f.Row}, {f.Column}) with different colours; a cell has one colour.", nameof(feeders));
                }
            }
        }
    }

    private static void CheckColour(ColorType colour, string where)
    {
        if (colour < ColorType.Red || colour > ColorType.Orange)
        {
            throw new ArgumentException($"The colour of {where} is {(int)colour}, which is not one of the six passenger colours (0 to 5).");
        }
    }
}
