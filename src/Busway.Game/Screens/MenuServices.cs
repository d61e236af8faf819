using Busway.Platform.Hosting;
using Busway.Platform.Vehicles;

namespace Busway.Game.Screens;

/// <summary>Where the menu controllers find the ad placements and the control mode in the engine's registry.</summary>
public static class MenuServices
{
    public static IMenuAds Ads(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<IMenuAds>() is { } ads)
        {
            return ads;
        }

        return engine.Services.Set<IMenuAds>(new ServiceMenuAds(engine.Log));
    }

    public static IControlMode ControlMode(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<IControlMode>() is { } mode)
        {
            return mode;
        }

        // The vehicle controller holds the mode when the driving mode is in the build.
        return engine.Services.Set<IControlMode>(engine.Services.Find<IVehicleController>() is { } controller
            ? new VehicleControlMode(controller)
            : new ControlModeSetting(engine.Log));
    }
}
