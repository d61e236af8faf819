using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Hosting;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// Changes a level through its live objects: the level is built in a headless engine of its
/// own, the change runs on the built controllers (the real level-building operations), and
/// the result is read back with <see cref="PuzzleLevelCapture"/>. No frame runs in between, so
/// nothing of the game itself (the first bus's drive, the countdown) touches what is saved.
/// </summary>
internal static class LevelObjects
{
    public static PuzzleLevelData Change(PuzzleLevelData data, ulong seed, Action<PuzzleLevel> change)
    {
        using var engine = new Engine(new EngineOptions { Log = LevelEditor.QuietLog(), Seed = seed });
        var root = PuzzleLevelBuilder.Build(engine, data);
        var level = PuzzleLevel.Of(root) ?? throw new InvalidOperationException("the built level has no PuzzleLevel on its root");
        change(level);
        var changed = PuzzleLevelCapture.Capture(root);

        // The file's own camera numbers and texts survive a round trip through the objects as they are.
        changed.Camera = data.Camera;
        return changed;
    }

    /// <summary>The built cell at (row, column), found under the board's anchor, or null.</summary>
    public static GridPart? Cell(PuzzleLevel level, int row, int column)
    {
        if (level.Creator.StartTransform is not { } anchor)
        {
            return null;
        }

        foreach (var child in anchor.Children)
        {
            if (child.SceneObject.GetComponent<GridPart>() is { } cell && cell.NoRow == row && cell.NoColumn == column)
            {
                return cell;
            }
        }

        return null;
    }
}
