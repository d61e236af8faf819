namespace Busway.Game.City;

/// <summary>
/// A city's time of day and whether it rains there from the start (the file's optional
/// <c>sky</c> object). A file without one is driven at noon under a clear sky, as every city
/// was before cities had skies.
/// </summary>
public sealed record CitySky(TimeOfDay Time, bool Rain)
{
    public static CitySky Clear { get; } = new(TimeOfDay.Noon, false);

    /// <summary>Dusk and night: the street lights, the lit windows and the bus's headlights are on.</summary>
    public bool LightsOn => Time is TimeOfDay.Dusk or TimeOfDay.Night;
}
