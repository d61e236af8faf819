namespace Busway.Game.City;

/// <summary>The kinds of landmark a city file may place, and the edges a field may have.</summary>
public static class CityLandmarks
{
    public const string Fountain = "fountain";
    public const string Monument = "monument";
    public const string Stall = "stall";

    /// <summary>A church with its clock tower and spire.</summary>
    public const string Tower = "tower";

    /// <summary>A quay crane on four legs, its jib out over the water (the landmark's heading).</summary>
    public const string Crane = "crane";

    /// <summary>A stack of shipping containers.</summary>
    public const string Containers = "containers";

    public const string Silo = "silo";

    /// <summary>A mountain on the skyline, far outside the streets; the only kind that may stand anywhere.</summary>
    public const string Mountain = "mountain";

    public static IReadOnlyList<string> Kinds { get; } = [Fountain, Monument, Stall, Tower, Crane, Containers, Silo, Mountain];

    public const string Fence = "fence";
    public const string Hedge = "hedge";
    public const string Open = "none";

    public static IReadOnlyList<string> FieldEdges { get; } = [Fence, Hedge, Open];
}
