namespace Busway.Game.Puzzle.Levels;

/// <summary>How strictly a level file is checked.</summary>
public enum PuzzleLevelCheck
{
    /// <summary>Ready to play: a full board, at least one waiting slot and at least one bus.</summary>
    Playable,

    /// <summary>
    /// A level being edited: everything present must be sound, but the board may be incomplete
    /// (after "Remove Grid") and the slot list or bus queue empty.
    /// </summary>
    Draft,
}
