using System.Globalization;
using System.Text;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// A winning sequence as a script for <c>busway --script</c>: one <c>tap-object "GridPart R,C"</c>
/// (or a press of Space for the feeders) per move, with a wait after each long enough for its
/// walks and bus drives to end, so every tap meets the board the solver planned it for.
/// </summary>
public static class SolutionScript
{
    /// <summary>Added to every computed wait: a few frames of slack for the tap itself and frame rounding.</summary>
    public const double Margin = 0.3;

    /// <summary>The taps one per line: "row, column", or "space" for a press of the feeders' key.</summary>
    public static IEnumerable<string> TapLines(IEnumerable<PuzzleMove> moves) =>
        moves.Select(m => m.Kind == PuzzleMoveKind.Tap
            ? string.Create(CultureInfo.InvariantCulture, $"{m.Row}, {m.Column}")
            : "space");

    public static string Write(string fileName, PuzzleLevelData level, IReadOnlyList<TimedMove> timed)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(timed);
        var moveDuration = level.BusManager.MoveDuration;
        var taps = timed.Count(t => t.Move.Kind == PuzzleMoveKind.Tap);
        var total = LevelPlayTime.Total(timed, moveDuration);
        var sb = new StringBuilder();
        sb.Append("# Winning taps for ").Append(fileName).Append(" (").Append(level.Name).Append("), found by busway level solve.\n");
        sb.Append("# Start it when the level appears. ").Append(taps).Append(" taps, about ")
            .Append(Seconds(total)).Append(" s of its ").Append(Seconds(level.Timer.TimeRemaining)).Append(" s countdown.\n");
        sb.Append("wait ").Append(Seconds(moveDuration + Margin)).Append("   # the first bus drives to the stop\n");
        foreach (var t in timed)
        {
            if (t.Move.Kind == PuzzleMoveKind.PressFeeders)
            {
                sb.Append("key Space 0.05\n");
                sb.Append("wait ").Append(Seconds(Margin)).Append('\n');
                continue;
            }

            sb.Append("tap-object \"").Append(GridCreator.CellName(t.Move.Row, t.Move.Column)).Append("\"\n");
            sb.Append("wait ").Append(Seconds(t.Seconds + Margin)).Append('\n');
        }

        var title = level.Panels.Complete.Title.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
        sb.Append("wait-for \"").Append(title).Append("\" 5   # the complete panel\n");
        return sb.ToString();
    }

    private static string Seconds(double s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}
