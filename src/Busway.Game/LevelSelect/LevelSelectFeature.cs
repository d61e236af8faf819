using System.Text.Json.Nodes;
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.LevelSelect;

/// <summary>The level selection screen and the chosen level, <see cref="LevelSelection.levelNO"/>.</summary>
public sealed class LevelSelectFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => LevelSelectionScene.Register(catalogue);

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var dump = ProgressDump.Of(engine);
        dump.Add("levelNO", static () => LevelSelection.levelNO);

        // Each level's best stars, as level selection shows them.
        dump.Add("levelStars", () => new JsonArray([.. Enumerable.Range(0, LevelList.Of(engine).Count).Select(i => (JsonNode)LevelStars.Best(engine.Store, i))]));
    }

    public void ResetStatics()
    {
        LevelSelection.levelNO = 0;
        LevelSelection.instance = null;
    }
}
