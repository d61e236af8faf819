using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Game.Vehicles;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Garage;

/// <summary>The garage screen and the bus to drive, <see cref="garage.vehicleNo"/>.</summary>
public sealed class GarageFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => GarageScene.Register(catalogue);

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // The bus chosen in the garage in an earlier run is the one the next level drives, whether
        // or not the garage is opened again in this one.
        garage.vehicleNo = ChosenBus(engine);
    }

    public void ResetStatics()
    {
        garage.vehicleNo = 0;
        garage.intence = null;
    }

    /// <summary>The stored "currentVehicle", or bus 0 when it is not one of the buses.</summary>
    private static int ChosenBus(Engine engine)
    {
        var stored = engine.Store.GetInt(ProgressKeys.currentVehicle);
        if (stored >= 0 && stored < BusCatalogue.Buses.Count)
        {
            return stored;
        }

        engine.Log.Error($"Garage: the stored bus {stored} (\"{ProgressKeys.currentVehicle}\") is not one of the {BusCatalogue.Buses.Count} buses; driving bus 0");
        return 0;
    }
}
