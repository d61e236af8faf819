using System.Globalization;
using System.Numerics;
using Busway.Game.Audio;
using Busway.Game.City;
using Busway.Game.Driving.Stops;
using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Pedestrians;
using Busway.Game.Progress;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Services.Analytics;
using Busway.Game.Vehicles;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using FuelBar = Busway.Game.Driving.Fuel.Fuel;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The mission content of the driving scene, added once the city, bus and camera are built:
/// the controller with every field filled in, the route stages of the road events, the bus's
/// passenger groups per level, the road-side lights, the mission puzzles as hidden groups, and
/// the screens (offers, fades, event screens, fuel, pause, level complete).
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
    public const string UpLabel = "Up";
    public const string DownLabel = "Down";
    public const string LicenceLabel = "Hand over the licence";
    public const string JamLabel = "Find a way round";
    public const string WiperOnLabel = "Wipers on";
    public const string WiperOffLabel = "Wipers off";
    public const string WiperCleanLabel = "Wash";
    public const string BackToBusLabel = "Back to the bus";

    /// <summary>Passengers boarding at each level's stop (the list repeats past its end).</summary>
    public static IReadOnlyList<int> BoardingCounts { get; } = [3, 4, 5, 4, 5, 6];

    private static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.92f);
    private static readonly Color Play = new(0.2f, 0.7f, 0.35f);
    private static readonly Color Skip = new(0.85f, 0.55f, 0.1f);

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

        // The driving world under one object, the current city one of the levels.
        var all = engine.Create("levelall");
        game.levelall = all;
        var levels = new SceneObject?[count];
        var starts = engine.Create("startpos", all.Transform);
        for (var i = 0; i < count; i++)
        {
            var pose = engine.Create($"Start {i}", starts.Transform);
            var city = i < cities.Count ? cities[i] : null;
            if (city is not null)
            {
                pose.Transform.SetPositionAndRotation(CityBuilder.Ground(city.Start.At), CityBuilder.Yaw(city.Start.Heading));
            }

            if (i == level)
            {
                levels[i] = parts.City.Root;
                parts.City.Root.Transform.SetParent(all.Transform);
            }
            else if (city is not null || i >= cities.Count)
            {
                // The other cities are built when their level is played (the scene is loaded again).
                var stand = engine.Create(city is not null ? "Level " + city.Name : $"Level {i}", all.Transform);
                stand.SetActive(false);
                levels[i] = stand;
            }

            // A level whose city did not load keeps no entry: moving on passes over it.
        }

        game.levels = levels;
        game.startpos = starts.Transform;
        parts.City.Root.SetActive(false);
        parts.Traffic.SceneObject.Transform.SetParent(all.Transform);
        AddEventStages(engine, parts.City);
        AddLights(engine, parts.City, all);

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
        EquipBus(engine, parts, count);
        bus.SetActive(false);

        BuildScreens(engine, parts, game);
        BuildMissions(engine, game);
        engine.RegisterDumpSection("mission", () => MissionDump.Build(engine));
    }

    private static void EquipBus(Engine engine, DrivingScene.Parts parts, int count)
    {
        var bus = parts.Bus;
        var bp = bus.Parts;
        var objects = bus.SceneObject.AddComponent(new busObjects
        {
            busDoor = bp.Door,
            sitpasnger = bp.SitPassengers,
            wiper = bp.Wiper,
            wipers = bp.Wipers,
            wiperwaste = bp.WiperWaste,
            Doorsound = bus.SceneObject.AddComponent(new AudioSource { Clip = SoundClips.Door }),
        });
        bp.SitPassengers.SetActive(false);
        objects.PickupPassnger = new SceneObject?[count];
        objects.DDroppasnger = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            var n = BoardingCounts[i % BoardingCounts.Count];
            objects.PickupPassnger[i] = StopGroup(engine, bus.SceneObject, bus.Design, $"Boarding {i}", n, drop: false, seed: i);
            objects.DDroppasnger[i] = StopGroup(engine, bus.SceneObject, bus.Design, $"Leaving {i}", n, drop: true, seed: i + 17);
        }

        var player = bus.SceneObject.AddComponent(new MainPlayer
        {
            distance = bus.Design.CameraDistance,
            height = bus.Design.CameraHeight,
            // Round to the right-hand side, where the door and the pavement are.
            orbitXval = Enumerable.Repeat(-55, count).ToArray(),
            orbitYval = Enumerable.Repeat(12, count).ToArray(),
            orbitX2val = Enumerable.Repeat(-65, count).ToArray(),
            orbity2val = Enumerable.Repeat(15, count).ToArray(),
        });
        _ = player;
    }

    /// <summary>
    /// A group of stop passengers in the bus's own frame (the bus stands on the stop's pose): boarding
    /// ones walk from the pavement on the right to the front door and vanish inside; leaving ones walk
    /// from inside out through the door and off along the pavement.
    /// </summary>
    internal static SceneObject StopGroup(Engine engine, SceneObject bus, BusDesign design, string name, int count, bool drop, int seed)
    {
        var group = engine.Create(name, bus.Transform);
        group.SetActive(false);
        var manager = group.AddComponent(new BusStopManager { Drop = drop, groupSize = 2, pickedUp = static () => Gameplay.instance?.afterpick() });
        var door = design.Doors.Count > 0 ? design.Doors[0] : design.Length / 2f - 1f;
        var side = design.Width / 2f;
        var people = new SceneObject?[count];
        var rnd = new Random(seed);
        for (var p = 0; p < count; p++)
        {
            var person = engine.Create($"{name} Passenger {p}", group.Transform);
            var queue = door - 1.2f - (p * 0.9f);
            var inside = new Vector3(side - 0.6f, 0.3f, door);
            var kerb = new Vector3(side + 0.5f, 0.15f, door);
            var away = new Vector3(side + 2.8f, 0.15f, queue - 3f);
            var waypoints = drop
                ? new[] { Point(engine, group, kerb), Point(engine, group, away) }
                : new[] { Point(engine, group, new Vector3(side + 2.2f, 0.15f, door)), Point(engine, group, kerb), Point(engine, group, inside) };
            person.Transform.LocalPosition = drop ? inside : new Vector3(side + 2.6f + (0.35f * (p % 2)), 0.15f, queue);
            person.Transform.LocalRotation = CityBuilder.Yaw(drop ? 90f : -90f);
            var look = person.AddComponent(new CharacterRenderer { SkinColor = Skins[rnd.Next(Skins.Length)], PantsColor = Pants[rnd.Next(Pants.Length)] });
            look.SharedMaterial = new Material("Stop Passenger Shirt", Shirts[rnd.Next(Shirts.Length)]);
            person.AddComponent(new Animator { CycleOffset = p * 0.6f });
            var walker = person.AddComponent(new passengerpathD { walkingSpeed = 1.6f, waypoints = waypoints });
            walker.Enabled = false;
            people[p] = person;
        }

        manager.passengers = people;
        return group;
    }

    private static Transform Point(Engine engine, SceneObject group, Vector3 local)
    {
        var point = engine.Create("Waypoint", group.Transform);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }

    private static readonly Color[] Skins = [.. Common.PersonPalette.StopPassengers.Skins];
    private static readonly Color[] Shirts = [.. Common.PersonPalette.StopPassengers.Shirts];
    private static readonly Color[] Pants = [.. Common.PersonPalette.StopPassengers.Trousers];

    /// <summary>
    /// Route stages 2 to 4 after the city's two: the scene of the accident, the road after an event
    /// (cones round the spot; the police car and its officer of a licence check), and the traffic
    /// jam (a queue of stopped cars). Each event's spot has a viewpoint the camera takes while the
    /// bus is out of sight. Event spots lie on the bus's lane: +X is the kerb side, +Z the way on.
    /// </summary>
    private static void AddEventStages(Engine engine, CityInstance city)
    {
        var route = city.Route.Transform;
        if (route.ChildCount != 2)
        {
            return;
        }

        var level = city.Level;
        var orange = new Material("Cone", new Color(1f, 0.5f, 0.1f));
        var stripe = new Material("Cone Stripe", new Color(0.95f, 0.95f, 0.95f));
        CityTrigger? Event(params string[] tags) => level.Events.FirstOrDefault(e => tags.Contains(e.Tag));
        SceneObject Spot(SceneObject stage, string name, CityTrigger at)
        {
            var pose = engine.Create(name, stage.Transform);
            pose.Transform.SetPositionAndRotation(CityBuilder.Ground(at.At), CityBuilder.Yaw(at.Heading));
            return pose;
        }

        var scene = engine.Create("Stage 2 Event Scene", route);
        if (Event(MainPlayer.Accident) is { } crash)
        {
            // Two cars locked together across the lane, a police car behind them with its lights on,
            // the drivers and an officer on the road, cones to close the lane.
            var pose = Spot(scene, "Accident", crash);
            Car(engine, pose, "Crashed Car", new Color(0.8f, 0.16f, 0.14f), CarStyle.Hatchback, new Vector3(0.3f, 0f, 11f), 32f);
            Car(engine, pose, "Crashed Car", new Color(0.92f, 0.92f, 0.9f), CarStyle.Sedan, new Vector3(-1.5f, 0f, 14.4f), -48f);
            PoliceCar(engine, pose, new Vector3(-0.6f, 0f, 21.5f), 12f);
            Person(engine, pose, "Driver", new Vector3(2.6f, 0f, 10.2f), -70f, new Color(0.25f, 0.5f, 0.8f), 3);
            Person(engine, pose, "Driver", new Vector3(1.8f, 0f, 16f), -150f, new Color(0.85f, 0.7f, 0.2f), 5);
            Officer(engine, pose, new Vector3(1.2f, 0f, 18.6f), 200f);
            for (var c = 0; c < 4; c++)
            {
                Cone(engine, pose, orange, stripe, new Vector3(-1.2f + (c * 0.9f), 0f, 6.5f - (c * 0.6f)));
            }

            pose.AddComponent(new EventView { Eye = new Vector3(-3.2f, 3.6f, 0.5f), Focus = new Vector3(0.2f, 0.8f, 14f) });
        }

        scene.SetActive(false);
        var after = engine.Create("Stage 3 After The Event", route);
        foreach (var e in level.Events.Where(e => e.Tag is MainPlayer.Accident or MainPlayer.Licence or MainPlayer.Puncture))
        {
            var pose = Spot(after, "Cones", e);
            for (var c = 0; c < 4; c++)
            {
                Cone(engine, pose, orange, stripe, new Vector3(-2.2f, 0f, 6f + (c * 2.5f)));
            }

            if (e.Tag == MainPlayer.Licence)
            {
                // The check: a police car on the pavement ahead, its officer in the road waving the bus in.
                PoliceCar(engine, pose, new Vector3(3.4f, CityMetrics.KerbHeight, 13f), 4f);
                Officer(engine, pose, new Vector3(1.3f, 0f, 8.5f), 180f);
                pose.AddComponent(new EventView { Eye = new Vector3(-1.2f, 2.6f, -1f), Focus = new Vector3(1.6f, 1f, 10f) });
            }
            else if (e.Tag == MainPlayer.Puncture)
            {
                pose.AddComponent(new EventView { Eye = new Vector3(-2.5f, 3f, -3f), Focus = new Vector3(0.5f, 0.6f, 8f) });
            }
        }

        after.SetActive(false);
        var jam = engine.Create("Stage 4 Traffic Jam", route);
        if (Event(MainPlayer.Jam) is { } j)
        {
            var pose = Spot(jam, "Jam", j);
            Color[] colours = [new(0.55f, 0.58f, 0.62f), new(0.8f, 0.2f, 0.18f), new(0.2f, 0.35f, 0.7f), new(0.95f, 0.95f, 0.92f), new(0.2f, 0.5f, 0.3f)];
            CarStyle[] styles = [CarStyle.Sedan, CarStyle.Hatchback, CarStyle.Van, CarStyle.Taxi, CarStyle.Sedan];
            for (var c = 0; c < 5; c++)
            {
                Car(engine, pose, "Stopped Car", colours[c], styles[c], new Vector3((c % 2 == 0 ? 0.1f : -0.15f), 0f, 9f + (c * 6f)), c % 2 == 0 ? 2f : -3f);
                Car(engine, pose, "Oncoming Car", colours[(c + 2) % 5], styles[(c + 3) % 5], new Vector3(-3.8f, 0f, 7f + (c * 6.5f)), 180f);
            }
        }

        jam.SetActive(false);
    }

    private static void Car(Engine engine, SceneObject parent, string name, Color body, CarStyle style, Vector3 at, float yaw)
    {
        var car = VehicleBuilder.CreateCar(engine, name, body, style, parent.Transform);
        car.Transform.LocalPosition = at;
        car.Transform.LocalRotation = CityBuilder.Yaw(yaw);
    }

    private static readonly Color PoliceBlue = new(0.1f, 0.16f, 0.35f);

    private static void PoliceCar(Engine engine, SceneObject parent, Vector3 at, float yaw)
    {
        var car = VehicleBuilder.CreateCar(engine, "Police Car", new Color(0.95f, 0.96f, 0.98f), CarStyle.Sedan, parent.Transform);
        car.Transform.LocalPosition = at;
        car.Transform.LocalRotation = CityBuilder.Yaw(yaw);
        var band = new Material("Police Band", PoliceBlue);
        VehicleBuilder.Part(engine, car, "Police Band", PrimitiveMesh.Box, band, new Vector3(0f, 0.66f, 0f), new Vector3(VehicleBuilder.CarWidth + 0.02f, 0.16f, VehicleBuilder.CarLength - 0.6f));
        var bar = engine.Create("Light Bar", car.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.25f);
        VehicleBuilder.Part(engine, bar, "Light Bar Base", PrimitiveMesh.Box, new Material("Light Bar Base", new Color(0.15f, 0.15f, 0.17f)), Vector3.Zero, new Vector3(1.2f, 0.08f, 0.3f));
        var blue = VehicleBuilder.Part(engine, bar, "Blue Lamp", PrimitiveMesh.Box, new Material("Blue Lamp", new Color(0.2f, 0.4f, 1f)) { Emission = 1f }, new Vector3(-0.32f, 0.1f, 0f), new Vector3(0.5f, 0.14f, 0.26f)).SceneObject;
        var red = VehicleBuilder.Part(engine, bar, "Red Lamp", PrimitiveMesh.Box, new Material("Red Lamp", new Color(1f, 0.15f, 0.12f)) { Emission = 1f }, new Vector3(0.32f, 0.1f, 0f), new Vector3(0.5f, 0.14f, 0.26f)).SceneObject;
        bar.AddComponent(new FlashingLights { Left = blue, Right = red });
    }

    private static void Officer(Engine engine, SceneObject parent, Vector3 at, float yaw)
    {
        var person = Person(engine, parent, "Police Officer", at, yaw, PoliceBlue, 0);
        person.GetComponent<CharacterRenderer>()!.PantsColor = new Color(0.08f, 0.1f, 0.18f);
        VehicleBuilder.Part(engine, person, "Cap", PrimitiveMesh.Cylinder, new Material("Police Cap", new Color(0.06f, 0.08f, 0.15f)), new Vector3(0f, 1.8f, -0.01f), new Vector3(0.35f, 0.09f, 0.35f));
        VehicleBuilder.Part(engine, person, "Vest", PrimitiveMesh.Box, new Material("Hi-vis Vest", new Color(0.85f, 0.95f, 0.15f)) { Emission = 0.15f }, new Vector3(0f, 1.22f, 0f), new Vector3(0.46f, 0.42f, 0.31f));
    }

    private static SceneObject Person(Engine engine, SceneObject parent, string name, Vector3 at, float yaw, Color shirt, int seed)
    {
        var person = engine.Create(name, parent.Transform);
        person.Transform.LocalPosition = at;
        person.Transform.LocalRotation = CityBuilder.Yaw(yaw);
        var look = person.AddComponent(new CharacterRenderer { SkinColor = Skins[seed % Skins.Length], PantsColor = Pants[seed % Pants.Length] });
        look.SharedMaterial = new Material(name + " Shirt", shirt);
        return person;
    }

    private static void Cone(Engine engine, SceneObject parent, Material orange, Material stripe, Vector3 at)
    {
        var cone = engine.Create("Cone", parent.Transform);
        cone.Transform.LocalPosition = at;
        VehicleBuilder.Part(engine, cone, "Cone Base", PrimitiveMesh.Box, orange, new Vector3(0f, 0.03f, 0f), new Vector3(0.42f, 0.06f, 0.42f));
        VehicleBuilder.Part(engine, cone, "Cone Body", PrimitiveMesh.Cone, orange, new Vector3(0f, 0.4f, 0f), new Vector3(0.34f, 0.72f, 0.34f));
        VehicleBuilder.Part(engine, cone, "Cone Stripe", PrimitiveMesh.Cylinder, stripe, new Vector3(0f, 0.42f, 0f), new Vector3(0.25f, 0.1f, 0.25f));
    }

    private static void AddLights(Engine engine, CityInstance city, SceneObject all)
    {
        var pole = new Material("Road Light Pole", new Color(0.3f, 0.32f, 0.35f));
        var glow = new Material("Road Light Glow", new Color(1f, 0.92f, 0.55f)) { Emission = 1f };
        foreach (var l in city.Level.Lights)
        {
            var post = engine.Create("Road-side Light", all.Transform);
            post.Layer = Layers.IgnoreRaycast;
            post.Transform.SetPositionAndRotation(CityBuilder.Ground(l.At, 1.5f), CityBuilder.Yaw(l.Heading));
            post.AddComponent(new BoxCollider { Size = new Vector3(4f, 3f, 14f), IsTrigger = true });
            var stem = engine.Create("Pole", post.Transform);
            stem.Transform.LocalPosition = new Vector3(4.2f, 1.5f, 0f);
            stem.Transform.LocalScale = new Vector3(0.2f, 6f, 0.2f);
            stem.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, pole));
            var lamp = engine.Create("Light", post.Transform);
            lamp.Transform.LocalPosition = new Vector3(4.2f, 4.6f, 0f);
            lamp.Transform.LocalScale = new Vector3(0.7f, 0.5f, 0.7f);
            lamp.AddComponent(new MeshRenderer(PrimitiveMesh.Sphere, glow));
            lamp.SetActive(false);
            post.AddComponent(new headlight { headligght = lamp, horn = post.AddComponent(new AudioSource { Clip = SoundClips.Horn, Loop = true }) });
        }
    }

    private static void BuildMissions(Engine engine, Gameplay game)
    {
        var holder = engine.Create("messions");
        var missions = new List<SceneObject?>();
        foreach (var file in PuzzleLevelLoader.ShippedLevelFiles())
        {
            var result = PuzzleLevelLoader.Load(file);
            if (!result.IsValid)
            {
                engine.Log.Error($"mission: {result.Error} (left out)");
                continue;
            }

            missions.Add(MissionGroup(engine, game, result.Value, holder.Transform, missions.Count));
        }

        game.messions = [.. missions];
    }

    /// <summary>Mission <paramref name="index"/>'s puzzle as a hidden group: its complete panel leads back to the bus, Retry plays it again.</summary>
    private static SceneObject MissionGroup(Engine engine, Gameplay game, PuzzleLevelData data, Transform holder, int index)
    {
        var hooks = new PuzzleHooks
        {
            Next = game.Messioncomplete,
            NextLabel = BackToBusLabel,
            Retry = () => ReplayMission(engine, game, data, holder, index),
            Home = game.homee,
            TopClearance = DrivingHud.TopBannerClearance,
            Won = _ => GameAnalytics.MissionComplete(LevelSelection.levelNO, game.MissionIndex),
            CompleteText = new() { Title = "Mission complete!", Message = "Every passenger found a seat." },
        };
        var group = PuzzleGroup.AddHidden(engine, data, holder, hooks, $"Mission {index}");
        PuzzleGroup.LevelOf(group).CompletePanel.AddComponent(new complete());
        return group;
    }

    /// <summary>
    /// Retry after a lost mission: the puzzle on its own reloads its scene, which builds the level
    /// afresh; here the mission's group is built again from the same data and shown in the old
    /// one's place, so the board, the buses and the countdown start over.
    /// </summary>
    private static void ReplayMission(Engine engine, Gameplay game, PuzzleLevelData data, Transform holder, int index)
    {
        if (index >= game.messions.Length || game.messions[index] is not { ActiveSelf: true } lost)
        {
            return;
        }

        lost.SetActive(false);
        engine.Destroy(lost);
        var fresh = MissionGroup(engine, game, data, holder, index);
        game.messions[index] = fresh;
        fresh.SetActive(true);
        engine.Log.Info($"mission: {data.Name} is played again from its start");
    }

    private static void BuildScreens(Engine engine, DrivingScene.Parts parts, Gameplay game)
    {
        var hudCanvas = parts.Hud.Canvas;
        game.ui = hudCanvas?.SceneObject;
        if (hudCanvas is not null)
        {
            UiFactory.Button(hudCanvas, "Pause Button", PauseLabel, Placement.At(UiAnchor.TopLeft, 474f, DrivingHud.TopBannerClearance + 24f, 110f, 48f), game.pause, fontSize: 22f);
            UiFactory.Button(hudCanvas, "Steering Button", SteeringLabel, Placement.At(UiAnchor.TopLeft, 594f, DrivingHud.TopBannerClearance + 24f, 130f, 48f), game.ControlChange, fontSize: 22f);
            UiFactory.Button(hudCanvas, "Up Button", UpLabel, Placement.At(UiAnchor.Right, -30f, -6f, 90f, 48f), game.Up, fontSize: 22f);
            UiFactory.Button(hudCanvas, "Down Button", DownLabel, Placement.At(UiAnchor.Right, -30f, 54f, 90f, 48f), game.Down, fontSize: 22f);
        }

        var canvas = UiFactory.Canvas(engine, "Mission Canvas", sortOrder: 5);
        // The fuel gauge (level 0) with its out-of-fuel screen.
        // The gauge's look sits in a child kept out of sight while a mission is on; the drain runs on.
        // It comes first on the canvas so the fades and the loading screen cover it.
        var fuell = UiFactory.Container(canvas, "fuell", Placement.At(UiAnchor.Left, 24f, -40f, 60f, 240f));
        var gauge = UiFactory.Panel(fuell, "Fuel Gauge", Placement.Fill, Dark, cornerRadius: 12f);
        fuell.SceneObject.AddComponent(new HiddenDuringMission { Look = gauge.SceneObject });
        UiFactory.Text(gauge, "Fuel Label", "FUEL", Placement.At(UiAnchor.Bottom, 0f, -6f, 60f, 24f), 16f, Color.White);
        UiFactory.Image(gauge, "Fuel Track", Placement.Stretch(14f, 14f, 14f, 34f), new Color(0.25f, 0.25f, 0.28f), raycastTarget: false);
        var bar = UiFactory.Image(gauge, "Fuel Bar", Placement.Stretch(14f, 14f, 14f, 34f), new Color(0.95f, 0.7f, 0.15f), raycastTarget: false);
        bar.FillMethod = FillMethod.Vertical;
        bar.FillAmount = 1f;
        game.fade = Overlay(canvas, "fade", new Color(0f, 0f, 0f, 0.9f));
        game.unfade = Overlay(canvas, "unfade", new Color(0f, 0f, 0f, 0.55f));
        game.HALFADEL = Banner(canvas, "HALFADEL", "Passengers are boarding…");
        game.load = Overlay(canvas, "load", new Color(0.05f, 0.07f, 0.12f, 0.96f));
        UiFactory.Text(game.load.GetComponent<RectTransform>()!, "Loading Text", "Loading the mission…", Placement.Center(600f, 60f), 40f, Color.White);

        game.fuell = fuell.SceneObject;
        game.fuel = fuell.SceneObject.AddComponent(new FuelBar { fuelBar = bar, bus = static () => Gameplay.instance?.Vehicle, drivingUi = static () => Gameplay.instance?.ui });
        game.fuel.Enabled = false;

        // The road events' screens.
        game.accdientpanel = Banner(canvas, "accdientpanel", "An accident blocks the road!");
        game.tyrespanel = Banner(canvas, "tyrespanel", "A tyre has burst!");
        game.trafficjammasge = Banner(canvas, "trafficjammasge", "Traffic jam ahead: slow down");
        game.trafficjammasge.AddComponent(new BelowDrivingButtons { Game = game });
        var jam = Screen(canvas, "trafficjampanel", "Traffic jam", "Every lane is blocked. Help the stuck passengers on their way.");
        UiFactory.Button(jam, "Jam Button", JamLabel, Placement.At(UiAnchor.Bottom, 0f, -40f, 320f, 70f), () => { jam.SceneObject.SetActive(false); game.messionpanel?.SetActive(true); }, Play);
        game.trafficjampanel = jam.SceneObject;
        game.showlicence = Banner(canvas, "showlicence", "Police check: show your driving licence");
        game.licenseimage = LicenceCard(engine, canvas, game);
        var wipers = UiFactory.Panel(canvas, "wiperpanel", Placement.At(UiAnchor.Right, -20f, 90f, 180f, 200f), Dark, cornerRadius: 14f);
        game.wiperbtn = wipers.SceneObject;
        game.wiperpanel = wipers.SceneObject;
        UiFactory.Button(wipers, "Wiper On", WiperOnLabel, Placement.At(UiAnchor.Top, 0f, 14f, 150f, 50f), game.wpiperon, fontSize: 20f);
        UiFactory.Button(wipers, "Wiper Off", WiperOffLabel, Placement.At(UiAnchor.Top, 0f, 74f, 150f, 50f), game.wpiperoff, fontSize: 20f);
        UiFactory.Button(wipers, "Wiper Wash", WiperCleanLabel, Placement.At(UiAnchor.Top, 0f, 134f, 150f, 50f), game.wiperwaste, fontSize: 20f);
        wipers.SceneObject.SetActive(false);
        var rainFx = engine.Create("Rain");
        rainFx.AddComponent(new RainEffect());
        rainFx.SetActive(false);
        game.Rain = rainFx;

        // The two mission offers.
        // The puncture's offer is also where the licence check and the jam lead on: its words fit the level's event.
        var (offerTitle, offerBody) = parts.City.Level.Events.Select(e => e.Tag).FirstOrDefault(t => t is MainPlayer.Licence or MainPlayer.Jam) switch
        {
            MainPlayer.Licence => ("Mission: while the papers are checked", "The officer takes a while. Meanwhile, get the waiting passengers onto their buses."),
            MainPlayer.Jam => ("Mission: stuck in traffic", "Nothing moves for a while. Get the stuck passengers onto the right buses."),
            _ => ("Mission: the stranded passengers", "While the tyre is changed, get the passengers onto their buses."),
        };
        game.messionpanel = Offer(canvas, "messionpanel", offerTitle, offerBody, game);
        game.messionpanel2 = Offer(canvas, "messionpanel2", "Mission: clear the crash scene", "Help the passengers of the crashed bus onto the right buses.", game);

        // Collision notes.
        var notes = new SceneObject?[5];
        string[] words = ["Careful!", "Watch the road!", "Ouch!", "Drive safely!", "Bump!"];
        for (var i = 0; i < notes.Length; i++)
        {
            notes[i] = Banner(canvas, $"Note {i}", words[i], top: 190f);
        }

        parts.Bus.SceneObject.GetComponent<MainPlayer>()!.note = notes;

        // The out-of-fuel screen comes after the offers and the event screens: the tank keeps
        // draining while they are up, and when it runs dry its Restart and Home must be the
        // buttons a press reaches, not the offer's lying over them.
        var (fuelPanel, fuelRoot) = FullScreen(canvas, "Out Of Fuel Panel", "Out of fuel", "The tank is empty and the bus has stopped.");
        UiFactory.Button(fuelPanel, "Fuel Restart", RestartLabel, Placement.At(UiAnchor.Bottom, -130f, -40f, 220f, 70f), game.restart, Play);
        UiFactory.Button(fuelPanel, "Fuel Home", HomeLabel, Placement.At(UiAnchor.Bottom, 130f, -40f, 220f, 70f), game.homee, Skip);
        // The picture shown with the screen: a red badge with a fuel pump, sitting on the card's top edge.
        var fuelBadge = UiFactory.Image(canvas, "Fuel Image", Placement.At(UiAnchor.Top, 0f, 165f, 90f, 90f), new Color(0.9f, 0.25f, 0.2f), "circle", raycastTarget: false);
        UiFactory.Image(fuelBadge, "Fuel Icon", Placement.Center(54f, 54f), Color.White, "icon:fuel", raycastTarget: false);
        var fuelImage = fuelBadge.SceneObject;
        fuelImage.SetActive(false);
        game.fuel.fuelPanel = fuelRoot;
        game.fuel.fuelimage = fuelImage;

        // Level complete.
        var (victory, victoryRoot) = FullScreen(canvas, "victory", "Level complete!", string.Empty);
        var level = LevelSelection.levelNO;
        victory.SceneObject.GetComponentsInChildren<Text>(true).First(t => t.SceneObject.Name == "Body").Value =
            $"Level {level + 1} done: every passenger reached their stop.";
        UiFactory.Button(victory, "Victory Next", NextLabel, Placement.At(UiAnchor.Bottom, -130f, -40f, 220f, 70f), game.next, Play);
        UiFactory.Button(victory, "Victory Home", HomeLabel, Placement.At(UiAnchor.Bottom, 130f, -40f, 220f, 70f), game.homee, Skip);
        game.victory = victoryRoot;

        // The pause menu.
        var (pause, pauseRoot) = FullScreen(canvas, "Pause Panel", "Paused", "The bus waits for you.");
        UiFactory.Button(pause, "Pause Resume", ResumeLabel, Placement.At(UiAnchor.Bottom, -250f, -40f, 220f, 70f), game.resume, Play);
        UiFactory.Button(pause, "Pause Restart", RestartLabel, Placement.At(UiAnchor.Bottom, 0f, -40f, 220f, 70f), game.restart);
        UiFactory.Button(pause, "Pause Home", HomeLabel, Placement.At(UiAnchor.Bottom, 250f, -40f, 220f, 70f), game.homee, Skip);
        game.panels = [pauseRoot];
    }

    private static SceneObject Overlay(Canvas canvas, string name, Color color)
    {
        var panel = UiFactory.Panel(canvas, name, Placement.Fill, color, modal: true);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static SceneObject Banner(Canvas canvas, string name, string text, float top = 110f)
    {
        var panel = UiFactory.Panel(canvas, name, Placement.At(UiAnchor.Top, 0f, top, 640f, 64f), Dark, cornerRadius: 18f);
        UiFactory.Text(panel, "Text", text, Placement.Stretch(12f), 28f, Color.White).Bold = true;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// A screen that stops the drive (pause, out of fuel, level complete): its card over a shade
    /// that dims the whole view, buttons and all. Shown and hidden by its root, named after it.
    /// </summary>
    private static (Panel Card, SceneObject Root) FullScreen(Canvas canvas, string name, string title, string body)
    {
        var shade = UiFactory.Panel(canvas, name, Placement.Fill, new Color(0.02f, 0.03f, 0.06f, 0.55f), modal: true);
        var card = Screen(shade, name + " Card", title, body);

        // A full-screen card is opaque: an offer or an event's screen left up under it must not
        // show its words through this one's.
        card.Color = card.Color with { A = 1f };
        card.SceneObject.SetActive(true);
        shade.SceneObject.SetActive(false);
        return (card, shade.SceneObject);
    }

    private static Panel Screen(Component parent, string name, string title, string body)
    {
        var panel = UiFactory.Panel(parent, name, Placement.Center(760f, 400f, 0f, 50f), Dark, cornerRadius: 24f, modal: true);
        UiFactory.Text(panel, "Title", title, Placement.At(UiAnchor.Top, 0f, 30f, 720f, 60f), 36f, new Color(1f, 0.8f, 0.25f)).Bold = true;
        UiFactory.Text(panel, "Body", body, Placement.At(UiAnchor.Top, 0f, 120f, 640f, 120f), 26f, Color.White);
        panel.SceneObject.SetActive(false);
        return panel;
    }

    private static SceneObject Offer(Canvas canvas, string name, string title, string body, Gameplay game)
    {
        // Each offer's buttons also clear the event's own screens and this offer (the controller
        // hides only the puncture's offer when the mission starts).
        var panel = Screen(canvas, name, title, body);
        var offer = panel.SceneObject;
        void ClearEventScreens()
        {
            game.accdientpanel?.SetActive(false);
            game.tyrespanel?.SetActive(false);
        }

        UiFactory.Button(panel, name + " Play", PlayLabel, Placement.At(UiAnchor.Bottom, -160f, -40f, 280f, 76f), () =>
        {
            ClearEventScreens();
            offer.SetActive(false);
            game.messionaccept();
        }, Play, 28f);
        UiFactory.Button(panel, name + " Skip", SkipLabel, Placement.At(UiAnchor.Bottom, 160f, -40f, 280f, 76f), () =>
        {
            ClearEventScreens();
            game.rewrdadmini();
        }, Skip, 28f);
        return offer;
    }

    /// <summary>The driving licence as a card: the profile's name, picture and age.</summary>
    private static SceneObject LicenceCard(Engine engine, Canvas canvas, Gameplay game)
    {
        var store = engine.Store;
        var name = store.GetString(ProgressKeys.Playername, string.Empty);
        var company = store.GetString(ProgressKeys.cCompanyname, string.Empty);
        var age = store.GetString(ProgressKeys.AGE, string.Empty);
        var picture = store.GetInt(ProgressKeys.DRIVERIMAGE, 0);
        var card = UiFactory.Panel(canvas, "licenseimage", Placement.Center(620f, 380f, 0f, 40f), new Color(0.93f, 0.95f, 0.9f), cornerRadius: 20f, modal: true);
        UiFactory.Text(card, "Licence Title", "DRIVING LICENCE · BUS", Placement.At(UiAnchor.Top, 0f, 18f, 580f, 40f), 28f, new Color(0.15f, 0.35f, 0.6f)).Bold = true;
        UiFactory.Image(card, "Licence Picture", Placement.At(UiAnchor.TopLeft, 30f, 80f, 150f, 180f), DriverColours[Math.Abs(picture) % DriverColours.Length], "icon:person", raycastTarget: false);
        UiFactory.Text(card, "Licence Name", "Name: " + (name.Length > 0 ? name : "Driver"), Placement.At(UiAnchor.TopLeft, 200f, 90f, 400f, 36f), 26f, UiFactory.DarkText, TextAlignment.Left);
        UiFactory.Text(card, "Licence Company", "Company: " + (company.Length > 0 ? company : "Busway"), Placement.At(UiAnchor.TopLeft, 200f, 140f, 400f, 36f), 24f, UiFactory.DarkText, TextAlignment.Left);
        UiFactory.Text(card, "Licence Age", "Age: " + (age.Length > 0 ? age : "-"), Placement.At(UiAnchor.TopLeft, 200f, 190f, 400f, 36f), 24f, UiFactory.DarkText, TextAlignment.Left);
        UiFactory.Button(card, "Licence Button", LicenceLabel, Placement.At(UiAnchor.Bottom, 0f, -24f, 360f, 64f), () =>
        {
            card.SceneObject.SetActive(false);
            game.showlicence?.SetActive(false);
            game.messionpanel?.SetActive(true);
        }, Play);
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static readonly Color[] DriverColours = [new(0.3f, 0.5f, 0.85f), new(0.85f, 0.4f, 0.3f), new(0.35f, 0.7f, 0.45f), new(0.7f, 0.45f, 0.8f)];

    internal static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
