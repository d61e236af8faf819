using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Flow;

/// <summary>The screen flow, the "Loading" scene and, in a build without the driving mode, its stand-in "Gameplay".</summary>
public sealed class FlowFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
        LoadingScene.Register(catalogue);
        GameplayPlaceholder.RegisterIfMissing(catalogue);
    }

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ScreenFlow.Install(engine);
        MenuMusic.Install(engine);
        var flow = ScreenFlow.Of(engine);
        var dump = ProgressDump.Of(engine);
        dump.Add("screen", () => flow.Current);
        dump.Add("focused", () => flow.FocusedControl);
    }

    public void ResetStatics()
    {
    }
}
