/*
 * Starts the game headless in the driving scene for the other tests and gives them its engine,
 * scene parts and vehicle controller. The constructor installs the game, fills in the driving
 * setup and traffic count, and loads the scene last, so the choices are in place when the scene is
 * built. Disposing it disposes the engine's host.
 */
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Platform.Hosting;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>A headless game started in the driving scene with a chosen city, bus and traffic count.</summary>
internal sealed class DrivingHost : IDisposable
{
    /// <summary>Every shipped level, with the first bus and the longest one (the one that swings widest).</summary>
    public static TheoryData<int, int> Levels
    {
        get
        {
            // Adds two rows a level, buses 0 and 4, so six shipped levels give twelve runs.
            var data = new TheoryData<int, int>();
            for (var level = 0; level < CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory).Count; level++)
            {
                data.Add(level, 0);
                data.Add(level, 4);
            }

            return data;
        }
    }

    public DrivingHost(int level = 0, int bus = 0, int? traffic = null, ulong seed = 7, string? levelDirectory = null)
    {
        Host = new HeadlessHost(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = seed });
        Engine.Screen.Width = 1280;
        Engine.Screen.Height = 720;
        GameCatalogue.Install(Engine);
        var setup = Engine.Services.Get<DrivingSetup>();
        setup.LevelIndex = level;
        setup.BusIndex = bus;
        setup.Missions = false;
        if (levelDirectory is not null)
        {
            setup.LevelDirectory = levelDirectory;
        }

        // Null leaves the traffic service's own count alone, whereas 0 asks for empty roads.
        if (traffic is { } n)
        {
            Engine.Services.Get<ITrafficService>().DesiredCount = n;
        }

        Engine.Scenes.LoadSceneNow(DrivingScene.Name);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// Looked up on each call, so after a scene reload it gives the new parts; it must not be used
    /// once the driving scene is left.
    /// </summary>
    public DrivingScene.Parts Scene => DrivingSceneParts.Of(Engine)!;

    public IVehicleController Controller => Engine.Services.Get<IVehicleController>();

    public void Dispose() => Host.Dispose();
}
