namespace Busway.Game.Puzzle.Model;

/// <summary>A cell of a model board as the route search sees it: its place and the search's working values.</summary>
public sealed class RouteCell(int row, int column) : IRouteCell<RouteCell>
{
    public int NoRow { get; } = row;

    public int NoColumn { get; } = column;

    public float FromStartCost { get; set; }

    public float ToEndCost { get; set; }

    public float TotalCost { get; set; }

    public RouteCell? PreviousGirdPart { get; set; }

    public CellPosition Position => new(NoRow, NoColumn);

    public override string ToString() => Position.ToString();
}
