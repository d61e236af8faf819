namespace Busway.Game.Vehicles;

/// <summary>The models of car that drive the city.</summary>
public enum CarStyle
{
    Sedan,
    Hatchback,
    Van,
    Taxi,
}
