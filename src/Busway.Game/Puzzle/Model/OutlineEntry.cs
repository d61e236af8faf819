namespace Busway.Game.Puzzle.Model;

/// <summary>
/// What the reachability check says about one cell. <see cref="TargetColumn"/> is the top-row
/// column a tap would send the passenger to (−1 for a top-row passenger, which needs no route,
/// and for one that cannot move); <see cref="RouteCells"/> counts the route's cells, start and
/// target included (0 without a route).
/// </summary>
public readonly record struct OutlineEntry(bool Outlined, int TargetColumn, int RouteCells)
{
    public static readonly OutlineEntry None = new(false, -1, 0);

    public static readonly OutlineEntry TopRow = new(true, -1, 0);
}
