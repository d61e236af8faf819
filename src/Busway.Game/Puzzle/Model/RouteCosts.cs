namespace Busway.Game.Puzzle.Model;

/// <summary>The distance measure of the route search: a straight step and, in the estimate only, a diagonal one.</summary>
public static class RouteCosts
{
    public const float Straight = 10.0f;

    public const float Diagonal = 14.0f;

    /// <summary>2^31 as a float: what the search starts unreached cells at (not infinity).</summary>
    public const float Unreached = 2147483648.0f;
}
