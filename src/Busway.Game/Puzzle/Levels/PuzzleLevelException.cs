/*
 * Carries a PuzzleLevelError, so callers can read file, entry and field separately while the
 * message shows them on one line. Constructors given no error make one with "level" as the file.
 */
namespace Busway.Game.Puzzle.Levels;

/// <summary>Thrown by <see cref="PuzzleLevelResult.Value"/> when a level could not be loaded.</summary>
public sealed class PuzzleLevelException : Exception
{
    public PuzzleLevelException(PuzzleLevelError error)
        : base(error.ToString())
    {
        Error = error;
    }

    public PuzzleLevelException()
        : this(new PuzzleLevelError("level", string.Empty, string.Empty, "the level could not be loaded"))
    {
    }

    public PuzzleLevelException(string message)
        : this(new PuzzleLevelError("level", string.Empty, string.Empty, message))
    {
    }

    public PuzzleLevelException(string message, Exception innerException)
        : base(message, innerException)
    {
        // Message stays the bare text here, without the "level: " prefix.
        Error = new PuzzleLevelError("level", string.Empty, string.Empty, message);
    }

    public PuzzleLevelError Error { get; }
}
