using Busway.Game.Audio;
using Busway.Game.Common;
using Busway.Game.Demo;
using Busway.Game.Driving;
using Busway.Game.Flow;
using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Menus;
using Busway.Game.Profile;
using Busway.Game.Progress;
using Busway.Game.Puzzle;
using Busway.Game.Services;
using Busway.Game.Services.Startup;
using Busway.Game.Settings;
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

        // Stored values are checked before any feature reads one (the volumes are applied at install).
        new ProgressFeature(),

        // The menus come before the services, so the start-up scene finds the real splash and
        // brings no stand-in of its own; "Loading" and the stand-in "Gameplay" come after every
        // feature that might bring the real one.
        new MenusFeature(),
        new LevelSelectFeature(),
        new GarageFeature(),
        new ProfileFeature(),
        new SettingsFeature(),
        new DemoFeature(),
        new PuzzleFeature(),
        new ServicesFeature(),
        new DrivingFeature(),
        new Driving.Missions.MissionsFeature(),
        new Pedestrians.PedestriansFeature(),
        new FlowFeature(),
    ];

    /// <summary>Where a plain start begins: the start-up scene, which leads on to the splash.</summary>
    public const string StartScene = StartupScene.Name;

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
