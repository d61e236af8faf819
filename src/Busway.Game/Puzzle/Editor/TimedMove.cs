using Busway.Game.Puzzle.Model;

namespace Busway.Game.Puzzle.Editor;

/// <param name="Move">The tap or press of Space.</param>
/// <param name="Seconds">How long the game takes, after the move, until every walk and drive it set going has ended.</param>
/// <param name="RouteCells">Cells of the route walk the tap starts (0 for a top-row tap or a press of Space).</param>
public sealed record TimedMove(PuzzleMove Move, double Seconds, int RouteCells);
