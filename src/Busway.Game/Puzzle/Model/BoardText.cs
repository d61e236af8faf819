/*
 * Turns short strings into a BoardState and a state back into readable text. Parse reads the rows,
 * slots, buses and feeders in that order, stops with a FormatException naming the first bad piece,
 * and hands the results to BoardState.Create. Format writes a snapshot of cells, slots and current
 * bus; it leaves out later buses and feeders, so its output is not input for Parse. Both
 * directions share one letter table.
 */
using System.Text;
using Busway.Game.Common;

namespace Busway.Game.Puzzle.Model;

/// <summary>
/// A compact text form of puzzle states for fixtures, benchmarks and debugging output.
/// Colours are letters: R Red, B Blue, Y Yellow, G Green, P Purple, O Orange; '.' is free.
/// </summary>
public static class BoardText
{
    /// <summary>
    /// The position of a letter is the numeric value of its ColorType, because both directions cast
    /// between the two: 'Y' at index 2 becomes (ColorType)2. Reordering this string or the enum
    /// alone would silently change colours.
    /// </summary>
    private const string Letters = "RBYGPO";

    /// <param name="board">One string per row, top row first, one letter per cell.</param>
    /// <param name="slots">One character per waiting slot: a colour letter or '.'.</param>
    /// <param name="buses">The queue in arrival order, space separated: a colour letter and an optional capacity (default 3), e.g. "R3 B2 R".</param>
    /// <param name="feeders">Space separated feeders as letter@row,column, e.g. "R@0,2".</param>
    public static BoardState Parse(IReadOnlyList<string> board, string slots, string buses, string feeders = "")
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(buses);
        ArgumentNullException.ThrowIfNull(feeders);
        if (board.Count == 0)
        {
            throw new FormatException("Board text has no rows.");
        }

        // Row 0 fixes the width, and a row of any other length is rejected, so the rectangular
        // array is filled completely.
        var columns = board[0].Length;
        var cells = new ColorType?[board.Count, columns];
        for (var r = 0; r < board.Count; r++)
        {
            if (board[r].Length != columns)
            {
                throw new FormatException($"Board text row {r} has {board[r].Length} cells; row 0 has {columns}.");
            }

            for (var c = 0; c < columns; c++)
            {
                cells[r, c] = ParseCellLetter(board[r][c], $"board row {r}, column {c}");
            }
        }

        var slotContents = new ColorType?[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            slotContents[i] = ParseCellLetter(slots[i], $"slot {i}");
        }

        var queue = new List<QueuedBus>();
        foreach (var token in buses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colour = ParseColourLetter(token[0], $"bus {queue.Count} (\"{token}\")");
            var capacity = QueuedBus.DefaultCapacity;
            // A lone letter skips the parse and keeps the default capacity, while "B2" parses "2"
            // and overwrites it. Empty tokens were dropped by the split, so token[0] exists.
            if (token.Length > 1 && !int.TryParse(token.AsSpan(1), out capacity))
            {
                throw new FormatException($"Bus {queue.Count} (\"{token}\"): \"{token[1..]}\" is not a capacity.");
            }

            queue.Add(new QueuedBus(colour, capacity));
        }

        var feederList = new List<Feeder>();
        foreach (var token in feeders.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var where = $"feeder {feederList.Count} (\"{token}\")";
            // A token without '@' in second place yields an empty array, so it fails the length
            // test below and gets the same message as bad numbers. "R@0,2" gives "0" and "2".
            var parts = token.Length > 2 && token[1] == '@' ? token[2..].Split(',') : [];
            if (parts.Length != 2 || !int.TryParse(parts[0], out var row) || !int.TryParse(parts[1], out var column))
            {
                throw new FormatException($"{where}: expected letter@row,column such as R@0,2.");
            }

            feederList.Add(new Feeder(row, column, ParseColourLetter(token[0], where)));
        }

        return BoardState.Create(cells, slots.Length, queue, feederList, slotContents);
    }

    /// <summary>
    /// For example, a last line of "slots R. | bus 0 B 1/3" means one red passenger waiting, one
    /// free slot, and the first bus, blue, with one of three seats taken.
    /// </summary>
    public static string Format(BoardState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var sb = new StringBuilder();
        for (var r = 0; r < state.Rows; r++)
        {
            for (var c = 0; c < state.Columns; c++)
            {
                sb.Append(Letter(state.GetCell(r, c)));
            }

            sb.Append('\n');
        }

        sb.Append("slots ");
        for (var i = 0; i < state.SlotCount; i++)
        {
            sb.Append(Letter(state.GetSlot(i)));
        }

        sb.Append(" | bus ").Append(state.CurrentBusIndex).Append(' ')
            .Append(Letter(state.CurrentBus.Color)).Append(' ')
            .Append(state.Seated).Append('/').Append(state.CurrentBus.Capacity);
        // The two flags are tested separately, so a state that has both set shows both.
        if (state.HasWon)
        {
            sb.Append(" | won");
        }

        if (state.HasFailed)
        {
            sb.Append(" | failed");
        }

        return sb.ToString();
    }

    public static char Letter(ColorType? colour) => colour is { } c ? Letters[(int)c] : '.';

    /// <summary>
    /// Only cells and slots come through here; buses and feeders call ParseColourLetter directly,
    /// so '.' is an error for them.
    /// </summary>
    private static ColorType? ParseCellLetter(char ch, string where) =>
        ch == '.' ? null : ParseColourLetter(ch, where);

    private static ColorType ParseColourLetter(char ch, string where)
    {
        // Lower case is accepted too, but the message quotes the character as typed.
        var i = Letters.IndexOf(char.ToUpperInvariant(ch));
        if (i < 0)
        {
            throw new FormatException($"{where}: '{ch}' is not a colour letter (R B Y G P O, or '.' for free).");
        }

        return (ColorType)i;
    }
}
