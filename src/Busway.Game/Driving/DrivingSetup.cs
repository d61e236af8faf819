namespace Busway.Game.Driving;

/// <summary>
/// Which city and which bus the next driving scene starts with. The missions set these from the
/// level and bus the player chose; scripts set them with <c>drive LEVEL BUS</c>.
/// </summary>
public sealed class DrivingSetup
{
    public int LevelIndex { get; set; }

    public int BusIndex { get; set; }

    /// <summary>Off for free driving: the route moves on at each trigger and no mission runs.</summary>
    public bool Missions { get; set; } = true;

    /// <summary>Where the city files are read from (the shipped folder unless a test points elsewhere).</summary>
    public string LevelDirectory { get; set; } = City.CityLevelLoader.ShippedDirectory;
}
