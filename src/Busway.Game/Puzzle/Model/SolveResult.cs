namespace Busway.Game.Puzzle.Model;

/// <param name="Verdict">The answer.</param>
/// <param name="Moves">A winning sequence from the given state when <see cref="SolveVerdict.Winnable"/>; empty otherwise.</param>
/// <param name="NodesExpanded">States whose moves were generated.</param>
/// <param name="Reason">Why the verdict was reached, in words (for level checks' messages).</param>
public sealed record SolveResult(SolveVerdict Verdict, IReadOnlyList<PuzzleMove> Moves, long NodesExpanded, string Reason);
