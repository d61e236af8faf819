using Busway.Game.Demo;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game;

/// <summary>The game's build list. Index 0 is where a plain start begins.</summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var catalogue = new SceneCatalogue("game");

        // Until the menus arrive the showcase street is the first scene.
        DemoScene.Register(catalogue);
        return catalogue;
    }

    /// <summary>Per-run set-up of the game on a fresh engine: the game's statics start clean every run.</summary>
    public static void Install(Engine engine)
    {
        _ = engine;
    }
}
