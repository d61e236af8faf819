using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Camera;
using Busway.Game.Driving.Route;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Traffic;
using Busway.Game.Vehicles;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using PlatformCamera = Busway.Platform.Rendering.Camera;

namespace Busway.Game.Driving;

/// <summary>
/// The driving scene "Gameplay": the chosen city with its route, the chosen bus on the start
/// pose, the follow camera on it, the traffic, and the driving screen. A city file that cannot
/// be read is left out with one error line; with none left the bus starts on an empty lot.
/// </summary>
public static class DrivingScene
{
    public const string Name = "Gameplay";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    /// <summary>The scene's parts, for tests and the dump; the scene holds them (<see cref="DrivingSceneParts.Of"/>).</summary>
    public sealed record Parts(CityInstance City, BusController Bus, FollowCamera Camera, TrafficSystem Traffic, RouteRunner Route, DrivingControls Controls, DrivingHud Hud);

    private static void Build(Engine engine, Scene scene)
    {
        var setup = engine.Services.Get<DrivingSetup>();
        var controller = engine.Services.Get<VehicleControllerService>();
        var levels = CityLevels.Of(engine, setup.LevelDirectory);
        var level = ChooseLevel(engine, setup, levels);
        if ((uint)setup.BusIndex >= (uint)BusCatalogue.Buses.Count)
        {
            engine.Log.Error($"driving: bus {setup.BusIndex} is not one of the {BusCatalogue.Buses.Count} buses; driving bus 0");
            setup.BusIndex = 0;
        }

        engine.Device.TargetFrameRate = 60;
        var sun = LightTheStreets(engine);

        var city = CityBuilder.Build(engine, level);
        RouteTrigger.AddTo(city.Stages);
        var design = BusCatalogue.At(setup.BusIndex);
        var bus = BusFactory.Spawn(engine, design, city.StartPosition, city.StartRotation);
        Pedestrians.PedestrianPopulation.ForCity(engine, level, bus.Transform);

        var camObject = engine.Create("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.AddComponent(new PlatformCamera { FieldOfView = 60f, NearClip = 0.3f, FarClip = 600f });
        var follow = camObject.AddComponent(new FollowCamera { Target = bus, Distance = bus.CameraDistance, Height = bus.CameraHeight });
        camObject.Transform.Position = bus.Position + new Vector3(0f, bus.CameraHeight, -bus.CameraDistance);
        bus.Jolted += follow.Shake;
        Weather.StreetSky.Install(engine, city, bus, camObject, sun);

        var route = engine.Create("Route Runner").AddComponent(new RouteRunner { Stages = city.Stages, Bus = bus });
        var trafficService = engine.Services.Get<TrafficService>();
        var traffic = engine.Create("Traffic").AddComponent(new TrafficSystem
        {
            Network = new LaneNetwork(level),
            Count = trafficService.DesiredCount,
            Seed = engine.Random.Seed,
            Bus = bus,
        });

        DrivingControls.DefineActions(engine.InputActions);
        var controls = bus.SceneObject.AddComponent(new DrivingControls { Bus = bus, Camera = follow, Controller = controller });
        if (!CityTerrain.Of(level).IsFlat)
        {
            controls.Autopilot.Ground = CityTerrain.Of(level).HeightAt;
        }
        bus.SceneObject.AddComponent(new CabView { Bus = bus, Camera = follow });
        var hud = engine.Create("Driving Hud").AddComponent(new DrivingHud { Bus = bus, City = city, Controller = controller, Controls = controls });
        hud.BuildUi();
        controls.Hud = hud;
        engine.Create("Route Guide").AddComponent(new RouteGuide { Bus = bus, Ground = CityTerrain.Of(level).IsFlat ? null : CityTerrain.Of(level).HeightAt });
        controller.Attach(bus, follow);
        var parts = new Parts(city, bus, follow, traffic, route, controls, hud);
        engine.Create(DrivingSceneParts.ObjectName).AddComponent(new DrivingSceneParts { Parts = parts });
        engine.Log.Info($"driving: {level.Name} with the {design.Name}, {traffic.Cars.Count} cars");
        if (setup.Missions)
        {
            engine.Services.Find<DrivingSceneHook>()?.Extend(engine, parts, levels.Levels);
        }
    }

    /// <summary>
    /// The city of the level set up: a level is always its own city, one whose file did not load
    /// is never swapped for its neighbour without a word. What is driven instead is said, and the
    /// setup (which the missions and the dump read) names it; with no city at all, an empty lot.
    /// </summary>
    private static CityLevel ChooseLevel(Engine engine, DrivingSetup setup, CityLevels levels)
    {
        if (!levels.Loaded.Any())
        {
            engine.Log.Error($"driving: no city could be loaded from {setup.LevelDirectory}; driving an empty lot");
            return EmptyLot;
        }

        if (levels.At(setup.LevelIndex) is null)
        {
            var instead = levels.Loaded.FirstOrDefault(i => i > setup.LevelIndex, levels.Loaded.First());
            engine.Log.Error($"driving: level {setup.LevelIndex} has no city ({(setup.LevelIndex >= 0 && setup.LevelIndex < levels.Count ? $"{Path.GetFileName(levels.Files[setup.LevelIndex])} did not load" : $"there are {levels.Count} levels")}); driving level {instead}, {levels.At(instead)!.Name}");
            setup.LevelIndex = instead;
        }

        return levels.At(setup.LevelIndex)!;
    }

    /// <summary>A clear day: sky, haze toward the horizon, ambient light and the sun (the city's hour then sets its own, <see cref="Weather.StreetSky"/>).</summary>
    private static Light LightTheStreets(Engine engine)
    {
        var render = engine.Render;
        render.Sky = SkyMode.Normal;
        var horizon = new Color(0.8f, 0.87f, 0.95f);
        render.FogColor = horizon;
        render.SkyHorizonColor = horizon;
        render.FogDensity = 0.006f;
        render.AmbientSkyColor = new Color(0.58f, 0.64f, 0.75f);
        render.AmbientGroundColor = new Color(0.4f, 0.36f, 0.3f);
        render.AmbientIntensity = 0.85f;
        var sun = engine.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, -35f, 0f);
        return sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.84f), Intensity = 0.95f });
    }

    /// <summary>Puts the driving services in the engine's registry (the feature does this when the host starts).</summary>
    public static VehicleControllerService Install(Engine engine)
    {
        // The game's own handle on the controller by its class; the interface entry may be a test's double.
        var service = engine.Services.Set(new VehicleControllerService(engine.Store));
        engine.Services.Set<Platform.Vehicles.IVehicleController>(service);
        engine.Services.Set<Platform.Vehicles.ITrafficService>(engine.Services.Find<TrafficService>() ?? engine.Services.Set(new TrafficService()));
        if (engine.Services.Find<DrivingSetup>() is null)
        {
            engine.Services.Set(new DrivingSetup());
        }

        return service;
    }

    /// <summary>
    /// The fallback city needs a route like the others, so it has one stage of two points, 40 units
    /// apart, beginning at the start pose.
    /// </summary>
    private static readonly CityLevel EmptyLot = new()
    {
        Name = "Empty lot",
        Start = new GroundPose(Vector2.Zero, 0f),
        Route =
        [
            new CityRouteStage("Drive", [new Vector2(0f, 0f), new Vector2(0f, 40f)], null),
        ],
    };
}
