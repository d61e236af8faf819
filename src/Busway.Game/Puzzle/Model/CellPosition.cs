namespace Busway.Game.Puzzle.Model;

/// <summary>A cell of the board; row 0 is the top row, next to the waiting slots.</summary>
public readonly record struct CellPosition(int Row, int Column)
{
    public override string ToString() => $"({Row}, {Column})";
}
