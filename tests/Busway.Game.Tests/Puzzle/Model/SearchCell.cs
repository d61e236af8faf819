using Busway.Game.Puzzle.Model;

namespace Busway.Game.Tests.Puzzle.Model;

/// <summary>
/// A cell as the literal search sees it: its indices and the working values that every search
/// overwrites. The field names follow the controller's own.
/// </summary>
internal sealed class SearchCell
{
    internal SearchCell(int row, int column)
    {
        NoRow = row;
        NoColumn = column;
    }

    public int NoRow { get; }

    public int NoColumn { get; }

    public float FromStartCost { get; internal set; }

    public float ToEndCost { get; internal set; }

    public float TotalCost { get; internal set; }

    public SearchCell? PreviousGirdPart { get; internal set; }

    public CellPosition Position => new(NoRow, NoColumn);

    internal void SetTotalCost() => TotalCost = FromStartCost + ToEndCost;

    public override string ToString() => Position.ToString();
}
