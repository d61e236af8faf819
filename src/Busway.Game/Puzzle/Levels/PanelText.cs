/*
 * Pairs one panel's title with its message; neither starts as null.
 */
namespace Busway.Game.Puzzle.Levels;

public sealed class PanelText
{
    public string Title { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;
}
