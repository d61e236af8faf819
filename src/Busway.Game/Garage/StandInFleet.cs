using Busway.Game.Vehicles;
using Busway.Platform.Mathematics;

namespace Busway.Game.Garage;

/// <summary>
/// The garage's buses in a build without the driving mode: five liveries of the one bus model.
/// The driving mode's fleet (the buses it drives, with their prices) replaces it in the registry.
/// </summary>
public sealed class StandInFleet : IGarageFleet
{
    public IReadOnlyList<GarageBus> Buses { get; } =
    [
        new("City Runner", 0, VehicleBuilder.BusTemplate("City Runner", new Color(0.95f, 0.72f, 0.15f))),
        new("Harbour Line", 150, VehicleBuilder.BusTemplate("Harbour Line", new Color(0.2f, 0.5f, 0.9f))),
        new("Green Express", 200, VehicleBuilder.BusTemplate("Green Express", new Color(0.25f, 0.65f, 0.35f))),
        new("Night Owl", 400, VehicleBuilder.BusTemplate("Night Owl", new Color(0.35f, 0.25f, 0.6f))),
        new("Red Arrow", 600, VehicleBuilder.BusTemplate("Red Arrow", new Color(0.85f, 0.2f, 0.2f))),
    ];
}
