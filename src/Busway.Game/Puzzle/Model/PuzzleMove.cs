namespace Busway.Game.Puzzle.Model;

public enum PuzzleMoveKind
{
    Tap,

    /// <summary>The Space key: every feeder refills its cell if it is free.</summary>
    PressFeeders,
}

/// <summary>One player action: a tap on a cell, or a press of the feeders' key.</summary>
public readonly record struct PuzzleMove(PuzzleMoveKind Kind, int Row, int Column)
{
    public static PuzzleMove PressFeeders { get; } = new(PuzzleMoveKind.PressFeeders, -1, -1);

    public static PuzzleMove Tap(int row, int column) => new(PuzzleMoveKind.Tap, row, column);

    public override string ToString() => Kind == PuzzleMoveKind.Tap ? $"tap ({Row}, {Column})" : "space";
}
