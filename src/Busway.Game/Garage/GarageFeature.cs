using System.Text.Json.Nodes;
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
        engine.Services.Set<IGarageFleet>(new DrivingFleet());

        // The bus chosen in the garage in an earlier run is the one the next level drives, whether
        // or not the garage is opened again in this one.
        garage.vehicleNo = ChosenBus(engine);

        var dump = ProgressDump.Of(engine);
        dump.Add("ownedBuses", () => OwnedBuses(engine));
        dump.Add("vehicleNo", static () => garage.vehicleNo);
    }

    public void ResetStatics()
    {
        garage.vehicleNo = 0;
        garage.intence = null;
    }

    /// <summary>The numbers of the buses the player owns, for the progress dump.</summary>
    private static JsonArray OwnedBuses(Engine engine)
    {
        var fleet = engine.Services.Get<IGarageFleet>();
        var owned = new JsonArray();
        for (var i = 0; i < fleet.Buses.Count; i++)
        {
            if (Ownership.IsVehicleOwned(engine.Store, i))
            {
                owned.Add((JsonNode)i);
            }
        }

        return owned;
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
