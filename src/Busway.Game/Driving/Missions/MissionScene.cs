using Busway.Game.Audio;
using Busway.Game.City;
using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Pedestrians;
using Busway.Game.Vehicles;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The mission content of the driving scene, added once the city, bus and camera are built: the
/// controller with every field filled in, the driving world under one object with a place per
/// level (<see cref="MissionLevels"/>), the road events' stages (<see cref="EventStaging"/>), the
/// road-side lights, the bus's passenger groups and camera angles per level
/// (<see cref="BusEquipment"/>), the screens (<see cref="MissionScreens"/>) and the mission
/// puzzles as hidden groups (<see cref="MissionPuzzles"/>).
/// </summary>
public static class MissionScene
{
    public const string PlayLabel = "Play the mission";
    public const string SkipLabel = "Skip with an ad";
    public const string PauseLabel = "Pause";
    public const string ResumeLabel = "Resume";
    public const string RestartLabel = "Restart";
    public const string HomeLabel = "Home";
    public const string NextLabel = "Next";
    public const string SteeringLabel = "Steering";
    /// <summary>The button that drags the bus to a hold (<see cref="Gameplay.Up"/>).</summary>
    public const string UpLabel = "Hold";

    /// <summary>The button that lets the bus roll freely again (<see cref="Gameplay.Down"/>).</summary>
    public const string DownLabel = "Let roll";
    public const string LicenceLabel = "Hand over the licence";
    public const string JamLabel = "Find a way round";
    public const string WiperOnLabel = "Wipers on";
    public const string WiperOffLabel = "Wipers off";
    public const string WiperCleanLabel = "Wash";
    public const string BackToBusLabel = "Back to the bus";

    /// <summary>
    /// Build's parameters must keep matching what DrivingSceneHook accepts.
    /// </summary>
    public static DrivingSceneHook Hook { get; } = new(Build);

    public static void Build(Engine engine, DrivingScene.Parts parts, IReadOnlyList<CityLevel?> cities)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(cities);
        var setup = engine.Services.Get<DrivingSetup>();
        var count = Math.Max(1, cities.Count);

        // The driving scene has put the setup on the level and bus it really built.
        var level = Math.Clamp(setup.LevelIndex, 0, count - 1);
        LevelSelection.levelNO = level;
        garage.vehicleNo = Math.Clamp(setup.BusIndex, 0, BusCatalogue.Buses.Count - 1);
        parts.Route.AdvanceOnTrigger = false;

        var obj = engine.Create("Gameplay");
        var game = obj.AddComponent(new Gameplay());
        game.vehicleCam = parts.Camera;
        var all = MissionLevels.Build(engine, parts, cities, game, level, count);
        EventStaging.Build(engine, parts.City);
        RoadSideLights.Build(engine, parts.City, all);

        // The pedestrians wait for the level to start.
        if (engine.FindObjectOfType<PopulationManager>(includeInactive: true) is { } people)
        {
            people.SceneObject.SetActive(false);
            people.SceneObject.Transform.SetParent(all.Transform);
            game.populationManager = people.SceneObject;
        }

        game.DIRECTIONIGHT = engine.FindObjectsOfType<Light>(includeInactive: true).FirstOrDefault(l => l.SceneObject.Name == "Sun");
        game.trigersound = obj.AddComponent(new AudioSource { Clip = SoundClips.Coin, Volume = 0.8f });
        game.gamesound = obj.AddComponent(new AudioSource { Clip = SoundClips.MusicCalm, Loop = true, Volume = Gameplay.DrivingMusicVolume, PlayOnEnable = true });

        // The buses: the chosen one is built; the list keeps its index.
        var players = new SceneObject?[BusCatalogue.Buses.Count];
        var bus = parts.Bus.SceneObject;
        players[garage.vehicleNo] = bus;
        game.players = players;
        BusEquipment.Equip(engine, parts.Bus, cities, count);
        bus.SetActive(false);
        game.StandIn = BusStandIn.Build(engine, parts.Bus.Design, all);

        MissionScreens.Build(engine, parts, game);
        MissionPuzzles.Build(engine, game);
        engine.RegisterDumpSection("mission", () => MissionDump.Build(engine));
    }
}
