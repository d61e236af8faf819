namespace Busway.Game.City;

/// <summary>The hour a city is driven at: it sets the sun, the sky and whether the street lights are on.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Dusk,
    Night,
}
