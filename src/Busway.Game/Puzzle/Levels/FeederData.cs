/*
 * Holds the row and column of one feeder's cell, zero-based defaults.
 */
namespace Busway.Game.Puzzle.Levels;

public sealed class FeederData
{
    public int Row { get; set; }

    public int Column { get; set; }
}
