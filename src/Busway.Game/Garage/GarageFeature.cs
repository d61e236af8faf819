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
    }

    public void ResetStatics()
    {
        garage.vehicleNo = 0;
        garage.intence = null;
    }
}
