namespace Busway.Game.Driving.Missions;

/// <summary>What a road event does to the bus.</summary>
public enum BusEffect
{
    /// <summary>The bus drives on as it was.</summary>
    None,

    /// <summary>Braked hard (drag 10) with the driving controls hidden; it stays on the road.</summary>
    Held,

    /// <summary>Out of sight while the event's scene plays, until the return from a mission shows it again.</summary>
    Hidden,
}
