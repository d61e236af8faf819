using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Vehicles;

namespace Busway.Game.Settings;

/// <summary>
/// The settings screen, the stored volumes applied to the whole game from the start, the graphics
/// quality applied to every scene, and the control mode until the vehicle controller holds it.
/// </summary>
public sealed class SettingsFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => SettingsScene.Register(catalogue);

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameVolumes.Install(engine);
        engine.Services.Set(new GraphicsQuality(engine));

        // Made once every feature is in: the vehicle controller holds the mode when the driving
        // mode is in the build, this setting otherwise.
        engine.Services.AddLazy<IControlMode>(() => engine.Services.Find<IVehicleController>() is { } controller
            ? new VehicleControlMode(controller)
            : new ControlModeSetting(engine.Log));
    }

    public void ResetStatics()
    {
    }
}
