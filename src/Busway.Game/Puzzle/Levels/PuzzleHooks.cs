namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// What the buttons of a level's panels do, and what they say. The complete panel offers
/// <see cref="Next"/> and <see cref="Home"/>; the fail and time-out panels offer <see cref="Retry"/>
/// and <see cref="Home"/>. An action left null makes its button only log that it has nothing to do.
/// </summary>
public sealed class PuzzleHooks
{
    public Action? Next { get; init; }

    public Action? Retry { get; init; }

    public Action? Home { get; init; }

    /// <summary>Runs when the level is won (as the win starts), with the seconds the level took.</summary>
    public Action<float>? Won { get; init; }

    /// <summary>
    /// What the complete panel says in place of the level's own text: a level played as a
    /// driving mission ends the mission, not a level of the game.
    /// </summary>
    public PanelText? CompleteText { get; init; }

    public string NextLabel { get; init; } = "Next";

    public string RetryLabel { get; init; } = "Retry";

    public string HomeLabel { get; init; } = "Home";

    /// <summary>
    /// Canvas units kept free at the top of the screen for the host's own things there (the
    /// driving scene's top banners): the level's name and bus queue sit below them.
    /// </summary>
    public float TopClearance { get; init; }

    /// <summary>Buttons that only log; what a level built with no hooks gets.</summary>
    public static PuzzleHooks None { get; } = new();
}
