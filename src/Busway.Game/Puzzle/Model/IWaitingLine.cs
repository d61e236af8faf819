namespace Busway.Game.Puzzle.Model;

/// <summary>The passengers standing at their slots, in the order they arrived, as boarding reads them.</summary>
public interface IWaitingLine
{
    int Count { get; }

    /// <summary>The passenger that arrived <paramref name="index"/>-th has the current bus's colour.</summary>
    bool MatchesCurrentBus(int index);
}
