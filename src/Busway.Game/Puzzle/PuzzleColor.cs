namespace Busway.Game.Puzzle;

/// <summary>
/// The six passenger and bus colours. The values are those of the game's <c>ColorType</c>,
/// so the scene layer can cast one to the other.
/// </summary>
public enum PuzzleColor
{
    Red = 0,
    Blue = 1,
    Yellow = 2,
    Green = 3,
    Purple = 4,
    Orange = 5,
}
