using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.LevelSelect;

/// <summary>The level selection screen and the chosen level, <see cref="LevelSelection.levelNO"/>.</summary>
public sealed class LevelSelectFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => LevelSelectionScene.Register(catalogue);

    public void Install(Engine engine) => ProgressDump.Of(engine).Add("levelNO", static () => LevelSelection.levelNO);

    public void ResetStatics()
    {
        LevelSelection.levelNO = 0;
        LevelSelection.instance = null;
    }
}
