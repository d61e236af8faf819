/*
 * Builds a PuzzleLevelData from short strings, so a test can state its board, buses and feeders
 * inline. FromRows arranges the level first, then replaces its cells, buses and feeders; Colour
 * maps the letters of both cells and buses.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Levels;

namespace Busway.Game.Tests.Puzzle.Levels;

/// <summary>
/// Small levels written as text: a row per string, a letter per cell (R B Y G P O; "." is a free
/// cell, a lower-case letter a free cell of that colour), buses as "R3" (colour and capacity).
/// </summary>
internal static class TestLevels
{
    /// <summary>
    /// Needs at least one row; the first sets the column count, so a longer later row would add
    /// cells beyond the last column.
    /// </summary>
    public static PuzzleLevelData FromRows(string[] rows, string buses, int slots = 5, float time = 100f, (int Row, int Column)[]? feeders = null)
    {
        var data = PuzzleLevelData.NewLevel("Test", rows.Length, rows[0].Length);
        PuzzleLevelLayout.Arrange(data, rows.Length, rows[0].Length, PuzzleLevelLayout.DefaultCellDistance, slots);
        data.Cells.Clear();
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                var ch = rows[r][c];
                // Red on a "." cell is only filler, as Passenger is false there: "r" gives the
                // same cell, while "R" seats a Red passenger on it.
                data.Cells.Add(new CellData
                {
                    Row = r,
                    Column = c,
                    Color = ch == '.' ? ColorType.Red : Colour(char.ToUpperInvariant(ch)),
                    Passenger = ch != '.' && char.IsUpper(ch),
                });
            }
        }

        // "B2" gives a Blue bus with capacity and seats both 2.
        data.Buses = [.. buses.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => new BusData
        {
            Color = Colour(b[0]),
            Capacity = int.Parse(b[1..], System.Globalization.CultureInfo.InvariantCulture),
            Seats = int.Parse(b[1..], System.Globalization.CultureInfo.InvariantCulture),
        })];
        data.Feeders = [.. (feeders ?? []).Select(f => new FeederData { Row = f.Row, Column = f.Column })];
        data.Timer.TimeRemaining = time;
        data.BusManager.MoveDuration = 1f;
        return data;
    }

    /// <summary>
    /// Matches upper case only: FromRows raises cell letters first but not bus letters, so a bus
    /// "b2" throws.
    /// </summary>
    public static ColorType Colour(char letter) => letter switch
    {
        'R' => ColorType.Red,
        'B' => ColorType.Blue,
        'Y' => ColorType.Yellow,
        'G' => ColorType.Green,
        'P' => ColorType.Purple,
        'O' => ColorType.Orange,
        _ => throw new ArgumentException($"'{letter}' is not a colour letter"),
    };

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
