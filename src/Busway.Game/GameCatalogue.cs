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

    /// <summary>The features in build-list order, which is also the order they install in; <see cref="Order"/> says what it must keep.</summary>
    public static IReadOnlyList<IGameFeature> Features { get; } =
    [
        new AudioFeature(),
        new ProgressFeature(),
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

    private const string StoredFirst = "stored values are checked before a feature reads one, and the progress dump is there before a feature adds its fields to it";

    /// <summary>What the order of <see cref="Features"/> must keep, and why; <see cref="Create"/> and <see cref="Install"/> refuse a list that breaks it.</summary>
    public static IReadOnlyList<FeatureOrder> Order { get; } =
    [
        new(typeof(AudioFeature), FeatureOrder.Any, "its clips are registered before any feature installs"),
        new(typeof(ProgressFeature), typeof(MenusFeature), StoredFirst),
        new(typeof(ProgressFeature), typeof(LevelSelectFeature), StoredFirst),
        new(typeof(ProgressFeature), typeof(GarageFeature), StoredFirst),
        new(typeof(ProgressFeature), typeof(ProfileFeature), StoredFirst),
        new(typeof(ProgressFeature), typeof(SettingsFeature), StoredFirst),
        new(typeof(ProgressFeature), typeof(Driving.Missions.MissionsFeature), StoredFirst),
        new(typeof(ProgressFeature), typeof(FlowFeature), StoredFirst),
        new(typeof(MenusFeature), typeof(ServicesFeature), "the start-up scene finds the real splash and brings no stand-in of its own"),
        new(FeatureOrder.Any, typeof(FlowFeature), "\"Loading\" and the stand-in \"Gameplay\" come after every feature that might bring the real one"),
    ];

    /// <summary>Where a plain start begins: the start-up scene, which leads on to the splash.</summary>
    public const string StartScene = StartupScene.Name;

    public static SceneCatalogue Create()
    {
        CheckOrder(Features);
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
        CheckOrder(Features);
        foreach (var feature in Features)
        {
            feature.ResetStatics();
        }

        foreach (var feature in Features)
        {
            feature.Install(engine);
        }
    }

    /// <summary>Throws, naming every broken rule of <see cref="Order"/>, when <paramref name="features"/> are not in an order it allows.</summary>
    public static void CheckOrder(IReadOnlyList<IGameFeature> features)
    {
        var broken = FeatureOrder.Broken(features, Order);
        if (broken.Count > 0)
        {
            throw new InvalidOperationException("The features are out of order: " + string.Join("; ", broken));
        }
    }
}
