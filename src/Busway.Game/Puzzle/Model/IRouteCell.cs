namespace Busway.Game.Puzzle.Model;

/// <summary>
/// A cell as the route search works on it: its place on the board and the working values that
/// every search overwrites (G, H, F and the back-link). The board's cells in a level carry them
/// as fields of their own; the model's boards use <see cref="RouteCell"/>.
/// </summary>
public interface IRouteCell<TCell>
    where TCell : class, IRouteCell<TCell>
{
    int NoRow { get; }

    int NoColumn { get; }

    /// <summary>Cost of the best known route from the start (G).</summary>
    float FromStartCost { get; set; }

    /// <summary>Estimate of the cost from here to the goal (H).</summary>
    float ToEndCost { get; set; }

    /// <summary>G + H (F).</summary>
    float TotalCost { get; set; }

    /// <summary>The cell the best known route comes from.</summary>
    TCell? PreviousGirdPart { get; set; }
}
