namespace Busway.Game.Puzzle.Levels;

/// <summary>A loaded level, or the one error that kept it from loading.</summary>
public sealed record PuzzleLevelResult(PuzzleLevelData? Data, PuzzleLevelError? Error)
{
    public bool IsValid => Data is not null && Error is null;

    /// <summary>The level; throws <see cref="PuzzleLevelException"/> with the error when there is none.</summary>
    public PuzzleLevelData Value => IsValid ? Data! : throw new PuzzleLevelException(Error!);

    public static PuzzleLevelResult Ok(PuzzleLevelData data) => new(data, null);

    public static PuzzleLevelResult Failed(PuzzleLevelError error) => new(null, error);
}
