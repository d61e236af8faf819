using Busway.Game.Audio;
using Busway.Game.Demo;
using Busway.Game.Driving;
using Busway.Game.Puzzle;
using Busway.Game.Services;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game;

/// <summary>
/// Composes the game's features: their scenes make the build list (index 0 is where a plain start
/// begins), their services go into each fresh engine, and their statics start clean every run.
/// </summary>
public static class GameCatalogue
{
    /// <summary>The game's package id, as the device services report it.</summary>
    public const string PackageId = "com.busway.citybus";

    /// <summary>The features in build-list order.</summary>
    public static IReadOnlyList<IGameFeature> Features { get; } =
    [
        // Clips first, so every feature installed after it finds them registered.
        new AudioFeature(),

        // Until the menus arrive the showcase street is the first scene.
        new DemoFeature(),
        new PuzzleFeature(),
        new ServicesFeature(),
        new DrivingFeature(),
        new Pedestrians.PedestriansFeature(),
    ];

    public static SceneCatalogue Create()
    {
        var catalogue = new SceneCatalogue("game");
        foreach (var feature in Features)
        {
            feature.RegisterScenes(catalogue);
        }

        return catalogue;
    }

    /// <summary>Per-run set-up of the game on a fresh engine: statics reset, then every feature's services installed.</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var feature in Features)
        {
            feature.ResetStatics();
        }

        foreach (var feature in Features)
        {
            feature.Install(engine);
        }
    }
}
