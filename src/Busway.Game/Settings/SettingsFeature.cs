using Busway.Game.Common;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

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
        GraphicsQuality.Of(engine);
    }

    public void ResetStatics()
    {
    }
}
