using Busway.Game.Vehicles;
using Busway.Platform.Core;

namespace Busway.Game.Garage;

/// <summary>The garage's buses: the driving mode's bus list, in its order, with its prices and models.</summary>
public sealed class DrivingFleet : IGarageFleet
{
    public IReadOnlyList<GarageBus> Buses { get; } = BusCatalogue.Buses
        .Select(design => new GarageBus(design.Name, design.Price, new Template(design.Name, (e, parent) => BusBuilder.Create(e, design, parent)), BusFigures.Of(design)))
        .ToArray();
}
