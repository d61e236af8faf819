namespace Busway.Game.Puzzle.Model;

public enum SolveVerdict
{
    /// <summary>A winning sequence was found.</summary>
    Winnable,

    /// <summary>Every sequence was tried (up to equivalent states): none wins.</summary>
    NotWinnable,

    /// <summary>The search stopped at its node limit without an answer.</summary>
    NodeLimitReached,
}
