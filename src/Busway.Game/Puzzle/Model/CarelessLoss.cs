namespace Busway.Game.Puzzle.Model;

/// <summary>Evidence that a careless tap order loses: replaying <see cref="Moves"/> from the start ends as described.</summary>
/// <param name="Moves">The taps (and feeder presses) in order.</param>
/// <param name="Failed">True when the fail check fired; false when the puzzle was left with nothing to tap and no win.</param>
/// <param name="Strategy">The careless player that produced it.</param>
public sealed record CarelessLoss(IReadOnlyList<PuzzleMove> Moves, bool Failed, string Strategy);
