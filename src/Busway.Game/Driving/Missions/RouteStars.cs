namespace Busway.Game.Driving.Missions;

/// <summary>
/// The stars a route earns, 1 to 3. Every route that reaches the drop-off earns one; marks take
/// the others away: 2 for each knock, 1 for each kerb, 2 for each stop that was not smooth (one
/// never reached counts as not smooth). A clean route with one kerb clipped still earns all three.
/// </summary>
public static class RouteStars
{
    public const int Most = 3;

    /// <summary>Marks a route may have and keep three stars.</summary>
    public const int ThreeStarMarks = 1;

    /// <summary>Marks a route may have and keep two stars.</summary>
    public const int TwoStarMarks = 4;

    public static int Marks(RouteResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var rough = 2 - result.SmoothStops;
        return (2 * Math.Max(0, result.Knocks)) + Math.Max(0, result.KerbStrikes) + (2 * rough);
    }

    public static int Of(RouteResult result)
    {
        var marks = Marks(result);
        return marks <= ThreeStarMarks ? 3 : marks <= TwoStarMarks ? 2 : 1;
    }
}
