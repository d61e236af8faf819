using Busway.Game.Settings;
using Busway.Platform.Hosting;

namespace Busway.Game.Menus;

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

        return engine.Services.Set<IControlMode>(new ControlModeSetting(engine.Log));
    }
}
