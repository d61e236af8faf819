using Busway.Game.Puzzle.Levels;
namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// One value <c>busway level set</c> can change: its name as the controller spells it, the
/// controller it belongs to, what it takes, and how to read and write it in a level file.
/// </summary>
/// <param name="Set">Writes the value; returns null, or why the text is not a value for this field.</param>
internal sealed record LevelField(
    string Name,
    string Owner,
    string Takes,
    Func<PuzzleLevelData, string> Get,
    Func<PuzzleLevelData, string, string?> Set);
