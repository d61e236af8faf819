namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// What is wrong with a level file, in one line: the file, the entry (<c>buses[2]</c>), the field
/// (<c>seats</c>) and what is wrong, e.g. <c>level-03.json: buses[2].seats: 2 seats for capacity 3</c>.
/// </summary>
public sealed record PuzzleLevelError(string File, string Entry, string Field, string Message)
{
    /// <summary>"entry.field", or whichever of the two is given.</summary>
    public string Where => Entry.Length == 0 ? Field : Field.Length == 0 ? Entry : $"{Entry}.{Field}";

    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}
