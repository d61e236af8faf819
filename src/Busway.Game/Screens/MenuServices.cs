using Busway.Platform.Hosting;

namespace Busway.Game.Screens;

/// <summary>Where the menu controllers find the ad placements and the control mode in the engine's registry.</summary>
public static class MenuServices
{
    /// <summary>The placements (the menus feature installs them; a test may swap in its own).</summary>
    public static IMenuAds Ads(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<IMenuAds>();
    }

    /// <summary>The control mode (the settings feature installs it).</summary>
    public static IControlMode ControlMode(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<IControlMode>();
    }
}
