/*
 * Checks a loaded level and reports its first fault as a value. Validate runs Check, which goes
 * through the name, grid, cells, slots, buses, timer, camera and colours in a fixed order; the
 * first failing check throws a PuzzleLevelException built by Faults, and Validate catches it and
 * returns its error. The order matters, because later checks use what earlier ones proved:
 * CheckColours looks up the cell of each feeder without testing that it exists. A check other than
 * Playable lets through an empty board, missing cells, no slots or no buses, but keeps the upper
 * limits.
 */
using System.Numerics;
using Busway.Game.Common;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// Checks what the puzzle's start-up takes on trust: indices in range, one cell per position,
/// a colour entry for every colour in use (and no two colours that look alike, since buses
/// and passengers are matched by colour), enough seats for each bus's capacity, at least one
/// bus and one waiting slot, and counts and times within sane bounds.
/// </summary>
public static class PuzzleLevelValidator
{
    public const int MaxBoardSide = 40;
    public const int MaxSlots = 12;
    public const int MaxCapacity = 12;
    public const int MaxSeats = 12;
    public const float MaxSeconds = 3600f;

    /// <summary>The first fault of <paramref name="data"/>, or null when it is sound.</summary>
    public static PuzzleLevelError? Validate(PuzzleLevelData data, string fileName, PuzzleLevelCheck check = PuzzleLevelCheck.Playable)
    {
        // A null level is a caller's mistake, not a fault in the file, so it throws instead of
        // coming back as an error.
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            Check(data, check, new Faults(fileName));
            return null;
        }
        catch (PuzzleLevelException e)
        {
            return e.Error;
        }
    }

    private sealed class Faults(string file)
    {
        public PuzzleLevelException At(string entry, string field, string message) => new(new PuzzleLevelError(file, entry, field, message));
    }

    private static void Check(PuzzleLevelData d, PuzzleLevelCheck check, Faults f)
    {
        var playable = check == PuzzleLevelCheck.Playable;
        if (string.IsNullOrWhiteSpace(d.Name))
        {
            throw f.At(string.Empty, "name", "empty; give the level a name");
        }

        // The grid goes first: CheckCells loops over its row and column counts, which by then are
        // at most 40 each.
        CheckGrid(d.GridCreator, playable, f);
        CheckCells(d, playable, f);
        CheckSlots(d, playable, f);
        CheckBuses(d, playable, f);
        CheckTimerAndCamera(d, f);
        CheckColours(d, f);
    }

    private static void CheckGrid(GridCreatorData g, bool playable, Faults f)
    {
        Range(f, "gridCreator", "rowCount", g.RowCount, playable ? 1 : 0, MaxBoardSide, "rows");
        Range(f, "gridCreator", "columnCount", g.ColumnCount, playable ? 1 : 0, MaxBoardSide, "columns");
        // Written as a negated comparison so that NaN fails too: every comparison with NaN except
        // != is false, so a plain <= 0 would let it pass.
        if (!(g.DistanceBetweenGridParts > 0f) || g.DistanceBetweenGridParts > 20f)
        {
            throw f.At("gridCreator", "distanceBetweenGridParts", $"{g.DistanceBetweenGridParts} is not a cell distance; use a number above 0 and at most 20");
        }

        Range(f, "gridCreator", "numberOfBusLineSlots", g.NumberOfBusLineSlots, 0, MaxSlots, "slots");
        Range(f, "gridCreator", "randomCharacterCount", g.RandomCharacterCount, 0, MaxBoardSide * MaxBoardSide, "passengers");
        Finite(f, "gridCreator", "startTransform", g.StartTransform);
        Finite(f, "gridCreator", "targetTransform", g.TargetTransform);
        Finite(f, "gridCreator", "busLineSlotsPoint", g.BusLineSlotsPoint);
    }

    // Cells: in range, one per position, and (to play) every position filled; feeders on the board.
    private static void CheckCells(PuzzleLevelData d, bool playable, Faults f)
    {
        var g = d.GridCreator;
        // Maps each position to the index of its cell, so a duplicate can name the first: with
        // cells 0 and 3 both at (1, 2), cells[3] is reported and cells[0] named.
        var seen = new Dictionary<(int, int), int>();
        for (var i = 0; i < d.Cells.Count; i++)
        {
            var cell = d.Cells[i];
            var entry = $"cells[{i}]";
            if (cell.Row < 0 || cell.Row >= g.RowCount)
            {
                throw f.At(entry, "row", $"row {cell.Row} is outside the board's rows 0 to {g.RowCount - 1}");
            }

            if (cell.Column < 0 || cell.Column >= g.ColumnCount)
            {
                throw f.At(entry, "column", $"column {cell.Column} is outside the board's columns 0 to {g.ColumnCount - 1}");
            }

            if (seen.TryGetValue((cell.Row, cell.Column), out var first))
            {
                throw f.At(entry, string.Empty, $"a second cell at ({cell.Row}, {cell.Column}); cells[{first}] is already there");
            }

            seen[(cell.Row, cell.Column)] = i;
        }

        // The cells seen so far are unique and on the board, so only gaps remain. A 2 × 3 board
        // with five cells and nothing at (1, 2) is reported at (1, 2), and the message says 6 are
        // needed and 5 are there.
        if (playable)
        {
            for (var r = 0; r < g.RowCount; r++)
            {
                for (var c = 0; c < g.ColumnCount; c++)
                {
                    if (!seen.ContainsKey((r, c)))
                    {
                        throw f.At("cells", string.Empty, $"no cell at ({r}, {c}); a {g.RowCount} × {g.ColumnCount} board needs all {g.RowCount * g.ColumnCount}, it has {d.Cells.Count}");
                    }
                }
            }
        }

        // A feeder needs a cell at its position even in an unfinished level. CheckColours relies
        // on this.
        for (var i = 0; i < d.Feeders.Count; i++)
        {
            var feeder = d.Feeders[i];
            if (!seen.ContainsKey((feeder.Row, feeder.Column)))
            {
                throw f.At($"feeders[{i}]", string.Empty, $"feeds cell ({feeder.Row}, {feeder.Column}), which is not on the board");
            }
        }
    }

    private static void CheckSlots(PuzzleLevelData d, bool playable, Faults f)
    {
        if (playable && d.Slots.Count == 0)
        {
            throw f.At("slots", string.Empty, "no waiting slots; the level would fail at its first frame");
        }

        if (d.Slots.Count > MaxSlots)
        {
            throw f.At("slots", string.Empty, $"{d.Slots.Count} waiting slots; at most {MaxSlots}");
        }
    }

    private static void CheckBuses(PuzzleLevelData d, bool playable, Faults f)
    {
        var b = d.BusManager;
        Finite(f, "busManager", "position", b.Position);
        Finite(f, "busManager", "destinationPoint", b.DestinationPoint);
        Finite(f, "busManager", "busExitPoint", b.BusExitPoint);
        if (b.MoveDuration < 0f || b.MoveDuration > 60f)
        {
            throw f.At("busManager", "moveDuration", $"{b.MoveDuration} s; a drive takes from 0 to 60 seconds");
        }

        // The prefab must pass even when the queue is empty or every bus in it gives its own
        // values.
        CheckBus(f, "busManager.busPrefab", b.BusPrefab);
        if (playable && d.Buses.Count == 0)
        {
            throw f.At("buses", string.Empty, "the bus queue is empty; a level needs at least one bus");
        }

        for (var i = 0; i < d.Buses.Count; i++)
        {
            CheckBus(f, $"buses[{i}]", d.Buses[i]);
        }
    }

    private static void CheckTimerAndCamera(PuzzleLevelData d, Faults f)
    {
        if (!(d.Timer.TimeRemaining > 0f) || d.Timer.TimeRemaining > MaxSeconds)
        {
            throw f.At("timer", "timeRemaining", $"{d.Timer.TimeRemaining} s; the countdown needs more than 0 and at most {MaxSeconds} seconds");
        }

        Finite(f, "camera", "position", d.Camera.Position);
        Finite(f, "camera", "euler", d.Camera.Euler);
        // Negating the whole range rejects NaN along with values outside 5 to 150.
        if (!(d.Camera.FieldOfView >= 5f && d.Camera.FieldOfView <= 150f))
        {
            throw f.At("camera", "fieldOfView", $"{d.Camera.FieldOfView}°; use 5 to 150 degrees");
        }
    }

    private static void CheckBus(Faults f, string entry, BusData bus)
    {
        Range(f, entry, "capacity", bus.Capacity, 1, MaxCapacity, "passengers");
        // Capacity is known to be 1 to 12 here, so passing both seat tests leaves seats between
        // capacity and 12: capacity 4 allows 4 to 12 seats.
        if (bus.Seats < bus.Capacity)
        {
            throw f.At(entry, "seats", $"{bus.Seats} seats for capacity {bus.Capacity}");
        }

        if (bus.Seats > MaxSeats)
        {
            throw f.At(entry, "seats", $"{bus.Seats} seats; a bus holds at most {MaxSeats}");
        }

        if (!(bus.Duration > 0f) || bus.Duration > 30f)
        {
            throw f.At(entry, "duration", $"{bus.Duration} s for one bob; use more than 0 and at most 30");
        }

        if (MathF.Abs(bus.MoveYAmount) > 5f)
        {
            throw f.At(entry, "moveYAmount", $"{bus.MoveYAmount}; a bus bobs by at most 5 units");
        }
    }

    private static void CheckColours(PuzzleLevelData d, Faults f)
    {
        for (var i = 0; i < d.Colors.Count; i++)
        {
            if (d.Colors[i].OutlineWidth < 0f || d.Colors[i].OutlineWidth > 1f)
            {
                throw f.At($"colors[{i}]", "outlineWidth", $"{d.Colors[i].OutlineWidth}; use 0 to 1");
            }
        }

        // Fails when the colour table has no entry for a colour in use; entry and field name the
        // place that uses it, not the table.
        void Need(ColorType colour, string entry, string field)
        {
            if (d.ColorOf(colour) is null)
            {
                throw f.At(entry, field, $"{colour} has no entry in the colour table (colors)");
            }
        }

        // The colour of a cell without a passenger does not matter here, unless a feeder below
        // points at it.
        for (var i = 0; i < d.Cells.Count; i++)
        {
            if (d.Cells[i].Passenger)
            {
                Need(d.Cells[i].Color, $"cells[{i}]", "color");
            }
        }

        for (var i = 0; i < d.Feeders.Count; i++)
        {
            // FindIndex gives -1 when nothing matches, which would make the next line throw an
            // index error; CheckCells has already ruled that out. The error names the cell, since
            // that is where the colour is set.
            var cellIndex = d.Cells.FindIndex(c => c.Row == d.Feeders[i].Row && c.Column == d.Feeders[i].Column);
            Need(d.Cells[cellIndex].Color, $"cells[{cellIndex}]", "color");
        }

        for (var i = 0; i < d.Buses.Count; i++)
        {
            Need(d.Buses[i].Color, $"buses[{i}]", "color");
        }

        if (d.GridCreator.RandomCharacterCount > 0)
        {
            Need(d.GridCreator.RandomCharacterColorType, "gridCreator", "randomCharacterColorType");
        }

        // Buses and passengers are matched by colour: two colours that look the same would match each other.
        var used = new List<(ColorType Type, int Index)>();
        // Keeps the first entry of each type and compares it with those kept before it, so each
        // pair is tested once and the later one is blamed: Red at 0 and Blue at 1 with equal
        // colours give an error at colors[1]. Entries count even if no cell or bus uses their
        // type.
        for (var i = 0; i < d.Colors.Count; i++)
        {
            var entry = d.Colors[i];
            if (used.Any(u => u.Type == entry.ColorType))
            {
                continue; // a later duplicate is never used
            }

            foreach (var (type, index) in used)
            {
                if (ColorMatch.Equal(d.Colors[index].Color, entry.Color))
                {
                    throw f.At($"colors[{i}]", "color", $"{PuzzleLevelWriter.HexOf(entry.Color)} is also {type}'s colour (colors[{index}]); {entry.ColorType} passengers would board {type} buses");
                }
            }

            used.Add((entry.ColorType, i));
        }
    }

    /// <summary>
    /// Both ends are allowed: with 1 to 40, 40 passes and 41 gives "41 rows; use 1 to 40".
    /// </summary>
    private static void Range(Faults f, string entry, string field, int value, int min, int max, string what)
    {
        if (value < min || value > max)
        {
            throw f.At(entry, field, $"{value} {what}; use {min} to {max}");
        }
    }

    /// <summary>
    /// One NaN or infinite component is enough to fail; how far away a finite position lies is not
    /// limited.
    /// </summary>
    private static void Finite(Faults f, string entry, string field, Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw f.At(entry, field, "not a finite position");
        }
    }
}
