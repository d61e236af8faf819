namespace Busway.Game.Garage;

/// <summary>The buses of the driving mode, in the order the mission controller drives them.</summary>
public interface IGarageFleet
{
    IReadOnlyList<GarageBus> Buses { get; }
}
