using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Demo;

/// <summary>
/// A showcase street for the window and its tests: buildings, a bus at a stop with people
/// idling, chatting and walking, traffic, trees, lamps, fog, a confetti burst every few seconds,
/// and a panel with a label, a button that opens the bus doors (and changes its own text), a fog
/// slider, a rain toggle and a name entry.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public const string OpenDoorsLabel = "Open doors";
    public const string CloseDoorsLabel = "Close doors";
    public const float FogMin = 0f;
    public const float FogMax = 0.06f;
    public const float FogStart = 0.012f;

    /// <summary>The fog slider's rect in canvas units (1280×720 reference, top left origin).</summary>
    public static readonly Vector4 FogSliderRect = new(48f, 232f, 316f, 26f);

    /// <summary>Canvas point to tap for the densest fog (the slider's right end).</summary>
    public static Vector2 FogSliderMaxPoint => new(FogSliderRect.X + FogSliderRect.Z - 1f, FogSliderRect.Y + (FogSliderRect.W / 2f));

    private static readonly Color SkyHorizon = new(0.8f, 0.87f, 0.95f);
    private static readonly Color RainHorizon = new(0.58f, 0.61f, 0.65f);

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var rnd = new Random(20240611);
        var render = engine.Render;
        render.Sky = SkyMode.Normal;
        render.FogColor = SkyHorizon;
        render.SkyHorizonColor = SkyHorizon;
        render.FogDensity = FogStart;
        render.AmbientSkyColor = new Color(0.58f, 0.64f, 0.75f);
        render.AmbientGroundColor = new Color(0.4f, 0.36f, 0.3f);
        render.AmbientIntensity = 0.85f;

        var sun = engine.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(48f, -38f, 0f);
        var light = sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.84f), Intensity = 0.95f });

        var cam = engine.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(5.2f, 5.4f, 26.5f);
        cam.Transform.LookAt(new Vector3(4.4f, 1.2f, 8f));
        cam.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.3f, FarClip = 400f });

        BuildStreet(engine, rnd);
        BuildBuildings(engine, rnd);
        BuildTrees(engine, rnd);
        var (bus, exhaust) = BuildBusStop(engine);
        var crowd = BuildPeople(engine, rnd);
        BuildTraffic(engine);

        var confettiAt = engine.Create("Confetti");
        confettiAt.Transform.Position = new Vector3(7.2f, 4.2f, 12f);
        var confetti = confettiAt.AddComponent(new ParticleBurst { Kind = ParticleKind.Confetti, Count = 70 });

        var sparks = BuildRoadWorks(engine);
        var director = engine.Create("Director").AddComponent(new DemoDirector { Exhaust = exhaust, Confetti = confetti, Sparks = sparks });
        director.Crowd.AddRange(crowd);

        BuildUi(engine, bus, light);
    }

    private static Material Mat(string name, Color c, float outline = 0f, float emission = 0f) =>
        new(name, c) { OutlineWidth = outline, Emission = emission };

    private static MeshRenderer Prim(Engine e, string name, PrimitiveMesh mesh, Material m, Vector3 pos, Vector3 size, Transform? parent = null, float yaw = 0f)
    {
        var o = e.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        if (yaw != 0f)
        {
            o.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        }

        return o.AddComponent(new MeshRenderer(mesh, m));
    }

    private static void BuildStreet(Engine e, Random rnd)
    {
        var grass = Mat("Grass", new Color(0.46f, 0.7f, 0.36f));
        var asphalt = Mat("Asphalt", new Color(0.27f, 0.28f, 0.31f));
        var paving = Mat("Paving", new Color(0.76f, 0.74f, 0.7f));
        var curb = Mat("Curb", new Color(0.86f, 0.85f, 0.82f));
        var paint = Mat("Road Paint", new Color(0.96f, 0.96f, 0.92f), emission: 0.1f);
        var yellow = Mat("Kerb Paint", new Color(0.98f, 0.8f, 0.22f));

        Prim(e, "Ground", PrimitiveMesh.Plane, grass, new Vector3(0, -0.02f, 60f), new Vector3(600f, 1f, 600f));
        Prim(e, "Road", PrimitiveMesh.Box, asphalt, new Vector3(0, -0.05f, 20f), new Vector3(10f, 0.1f, 340f));
        foreach (var side in new[] { -1f, 1f })
        {
            Prim(e, "Sidewalk", PrimitiveMesh.Box, paving, new Vector3(side * 7.6f, 0.08f, 20f), new Vector3(5.2f, 0.16f, 340f));
            Prim(e, "Curb", PrimitiveMesh.Box, curb, new Vector3(side * 5.1f, 0.09f, 20f), new Vector3(0.25f, 0.18f, 340f));
        }

        for (var z = -150f; z < 180f; z += 5f)
        {
            Prim(e, "Lane Mark", PrimitiveMesh.Box, paint, new Vector3(0, 0.005f, z), new Vector3(0.18f, 0.02f, 2.4f));
        }

        // A zebra crossing and the stop's yellow bay markings.
        for (var x = -4f; x <= 4f; x += 1.1f)
        {
            Prim(e, "Zebra", PrimitiveMesh.Box, paint, new Vector3(x, 0.006f, 30f), new Vector3(0.6f, 0.02f, 3.2f));
        }

        for (var z = 6f; z <= 18f; z += 2f)
        {
            Prim(e, "Bay Mark", PrimitiveMesh.Box, yellow, new Vector3(4.6f, 0.006f, z), new Vector3(0.16f, 0.02f, 1.2f), yaw: 35f);
        }

        var pole = Mat("Lamp Pole", new Color(0.3f, 0.32f, 0.36f));
        var lamp = Mat("Lamp", new Color(1f, 0.93f, 0.7f), emission: 0.8f);
        for (var z = -138f; z < 170f; z += 16f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if (side > 0 && z is > 18f and < 40f)
                {
                    continue; // nothing between the camera and the bus
                }

                var x = side * 5.6f;
                Prim(e, "Lamp Post", PrimitiveMesh.Cylinder, pole, new Vector3(x, 2.6f, z), new Vector3(0.16f, 5.2f, 0.16f));
                Prim(e, "Lamp Arm", PrimitiveMesh.Box, pole, new Vector3(x - (side * 0.55f), 5.15f, z), new Vector3(1.2f, 0.1f, 0.12f));
                Prim(e, "Lamp Head", PrimitiveMesh.Box, lamp, new Vector3(x - (side * 1.05f), 5.05f, z), new Vector3(0.5f, 0.14f, 0.28f));
            }
        }

        _ = rnd;
    }

    private static void BuildBuildings(Engine e, Random rnd)
    {
        Color[] palette =
        [
            new(0.93f, 0.72f, 0.55f), new(0.62f, 0.78f, 0.86f), new(0.95f, 0.86f, 0.6f), new(0.78f, 0.62f, 0.78f),
            new(0.7f, 0.84f, 0.66f), new(0.96f, 0.6f, 0.52f), new(0.86f, 0.86f, 0.88f), new(0.66f, 0.7f, 0.82f),
        ];
        var glass = Mat("Window", new Color(0.32f, 0.46f, 0.6f), emission: 0.08f);
        var litGlass = Mat("Lit Window", new Color(1f, 0.88f, 0.6f), emission: 0.55f);
        var frame = Mat("Roof Trim", new Color(0.36f, 0.34f, 0.34f));
        var doorMat = Mat("Door", new Color(0.42f, 0.28f, 0.2f));
        var awningColors = new[] { new Color(0.85f, 0.25f, 0.25f), new Color(0.2f, 0.55f, 0.4f), new Color(0.25f, 0.4f, 0.75f) };
        var facades = palette.Select((c, i) => Mat("Facade " + i, c, outline: 0.05f)).ToArray();

        foreach (var side in new[] { -1f, 1f })
        {
            var z = -150f;
            while (z < 190f)
            {
                var width = 8f + (float)(rnd.NextDouble() * 7f);
                var height = 6f + (float)(rnd.NextDouble() * 18f);
                var depth = 10f + (float)(rnd.NextDouble() * 4f);
                var front = side * 10.4f;
                var cx = front + (side * depth / 2f);
                var cz = z + (width / 2f);
                var b = e.Create("Building");
                b.Transform.Position = new Vector3(cx, 0f, cz);
                var facade = facades[rnd.Next(facades.Length)];
                Prim(e, "Block", PrimitiveMesh.Box, facade, new Vector3(0, height / 2f, 0), new Vector3(depth, height, width - 0.4f), b.Transform);
                Prim(e, "Parapet", PrimitiveMesh.Box, frame, new Vector3(0, height + 0.15f, 0), new Vector3(depth + 0.3f, 0.3f, width - 0.1f), b.Transform);
                if (rnd.NextDouble() < 0.5)
                {
                    Prim(e, "Roof Box", PrimitiveMesh.Box, frame, new Vector3(side * 1.5f, height + 0.8f, 0.8f), new Vector3(2.2f, 1.2f, 1.8f), b.Transform);
                }

                // Windows on the street face, floor by floor; a few are lit.
                var faceX = -side * ((depth / 2f) + 0.03f);
                var floors = (int)((height - 3.2f) / 3f);
                var cols = (int)((width - 1.6f) / 2.1f);
                for (var f = 0; f < floors; f++)
                {
                    for (var c = 0; c < cols; c++)
                    {
                        var wz = -((cols - 1) * 2.1f / 2f) + (c * 2.1f);
                        var m = rnd.NextDouble() < 0.12 ? litGlass : glass;
                        Prim(e, "Window", PrimitiveMesh.Box, m, new Vector3(faceX, 4.2f + (f * 3f), wz), new Vector3(0.06f, 1.5f, 1.2f), b.Transform);
                    }
                }

                // Ground floor: a shop door and an awning.
                Prim(e, "Door", PrimitiveMesh.Box, doorMat, new Vector3(faceX, 1.15f, 0f), new Vector3(0.08f, 2.3f, 1.3f), b.Transform);
                Prim(e, "Shop Window", PrimitiveMesh.Box, glass, new Vector3(faceX, 1.4f, (width / 4f) + 0.3f), new Vector3(0.08f, 1.6f, (width / 3f) - 0.4f), b.Transform);
                Prim(e, "Shop Window", PrimitiveMesh.Box, glass, new Vector3(faceX, 1.4f, -(width / 4f) - 0.3f), new Vector3(0.08f, 1.6f, (width / 3f) - 0.4f), b.Transform);
                var awning = Mat("Awning", awningColors[rnd.Next(awningColors.Length)], outline: 0.03f);
                Prim(e, "Awning", PrimitiveMesh.Box, awning, new Vector3(faceX - (side * 0.7f), 2.75f, 0f), new Vector3(1.4f, 0.12f, width - 1.6f), b.Transform);
                z += width;
            }
        }
    }

    private static void BuildTrees(Engine e, Random rnd)
    {
        var bark = Mat("Bark", new Color(0.48f, 0.33f, 0.22f));
        var leaves = new[] { Mat("Leaves", new Color(0.33f, 0.62f, 0.3f), outline: 0.04f), Mat("Leaves Light", new Color(0.48f, 0.72f, 0.32f), outline: 0.04f) };
        var pine = Mat("Pine", new Color(0.22f, 0.5f, 0.34f), outline: 0.04f);
        for (var z = -138f; z < 170f; z += 11f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * 8.9f;
                var zz = z + (side * 3f);
                if (side > 0 && zz is > 6f and < 19f or > 24f and < 40f)
                {
                    continue; // keep the bus stop and the view from the camera open
                }

                var t = e.Create("Tree");
                t.Transform.Position = new Vector3(x, 0.16f, zz);
                var s = 0.8f + (float)(rnd.NextDouble() * 0.5f);
                t.Transform.LocalScale = new Vector3(s);
                Prim(e, "Trunk", PrimitiveMesh.Cylinder, bark, new Vector3(0, 1f, 0), new Vector3(0.32f, 2f, 0.32f), t.Transform).CastShadow = true;
                if (rnd.NextDouble() < 0.3)
                {
                    Prim(e, "Pine", PrimitiveMesh.Cone, pine, new Vector3(0, 2.9f, 0), new Vector3(2.2f, 2.6f, 2.2f), t.Transform);
                    Prim(e, "Pine Top", PrimitiveMesh.Cone, pine, new Vector3(0, 4.1f, 0), new Vector3(1.6f, 2f, 1.6f), t.Transform);
                }
                else
                {
                    var leaf = leaves[rnd.Next(leaves.Length)];
                    Prim(e, "Crown", PrimitiveMesh.Sphere, leaf, new Vector3(0, 3.1f, 0), new Vector3(2.6f, 2.3f, 2.6f), t.Transform);
                    Prim(e, "Crown Top", PrimitiveMesh.Sphere, leaf, new Vector3(0.3f, 4f, -0.2f), new Vector3(1.7f, 1.5f, 1.7f), t.Transform);
                }
            }
        }
    }

    private static (VehicleModel Bus, ParticleBurst Exhaust) BuildBusStop(Engine e)
    {
        var bus = VehicleBuilder.CreateBus(e, "Bus", new Color(0.95f, 0.42f, 0.18f));
        bus.Transform.Position = new Vector3(3.05f, 0f, 12f);
        var model = bus.GetComponent<VehicleModel>()!;

        var driver = e.Create("Driver", bus.Transform);
        driver.Transform.LocalPosition = new Vector3(-0.6f, 0.55f, 3.9f);
        var driverLook = driver.AddComponent(new CharacterRenderer { SkinColor = PersonPalette.Driver.Skins[0], HairColor = PersonPalette.Driver.Hairs[0], CastShadow = false });
        driverLook.SharedMaterial = Mat("Driver Shirt", PersonPalette.Driver.Shirts[0]);
        driver.AddComponent(new Animator()).Play(AnimatorStates.Drive);

        var exhaustAt = e.Create("Exhaust", bus.Transform);
        exhaustAt.Transform.LocalPosition = new Vector3(-0.8f, 0.35f, -5.2f);
        var exhaust = exhaustAt.AddComponent(new ParticleBurst { Kind = ParticleKind.Smoke, Count = 6, Lifetime = 2.2f, Speed = 0.9f, Size = 0.32f });
        exhaust.Color = new Color(0.78f, 0.78f, 0.8f, 0.55f);

        // The shelter: a roof, a glass back, a bench and the stop's sign.
        var frame = Mat("Shelter Frame", new Color(0.25f, 0.3f, 0.38f), outline: 0.03f);
        var roof = Mat("Shelter Roof", new Color(0.2f, 0.55f, 0.8f), outline: 0.03f);
        var pane = Mat("Shelter Glass", new Color(0.7f, 0.85f, 0.95f, 0.35f));
        var wood = Mat("Bench", new Color(0.7f, 0.48f, 0.28f), outline: 0.02f);
        var sign = Mat("Stop Sign", new Color(0.98f, 0.78f, 0.15f), outline: 0.03f, emission: 0.2f);
        var stop = e.Create("Bus Stop");
        stop.Transform.Position = new Vector3(8.3f, 0.16f, 12f);
        Prim(e, "Shelter Roof", PrimitiveMesh.Box, roof, new Vector3(0, 2.6f, 0), new Vector3(2.2f, 0.14f, 5f), stop.Transform);
        foreach (var z in new[] { -2.3f, 2.3f })
        {
            Prim(e, "Shelter Post", PrimitiveMesh.Box, frame, new Vector3(0.9f, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), stop.Transform);
            Prim(e, "Shelter Post", PrimitiveMesh.Box, frame, new Vector3(-0.9f, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), stop.Transform);
        }

        Prim(e, "Shelter Back", PrimitiveMesh.Box, pane, new Vector3(0.95f, 1.45f, 0), new Vector3(0.04f, 2.1f, 4.6f), stop.Transform);
        Prim(e, "Bench Seat", PrimitiveMesh.Box, wood, new Vector3(0.45f, CharacterRig.SeatHeight - 0.05f, 0.3f), new Vector3(0.6f, 0.1f, 3f), stop.Transform);
        Prim(e, "Bench Legs", PrimitiveMesh.Box, frame, new Vector3(0.45f, 0.2f, 0.3f), new Vector3(0.5f, 0.4f, 2.6f), stop.Transform);
        Prim(e, "Sign Pole", PrimitiveMesh.Cylinder, frame, new Vector3(-0.9f, 1.6f, -3.4f), new Vector3(0.1f, 3.2f, 0.1f), stop.Transform);
        var disc = Prim(e, "Sign", PrimitiveMesh.Cylinder, sign, new Vector3(-0.9f, 3.1f, -3.4f), new Vector3(0.9f, 0.08f, 0.9f), stop.Transform);
        disc.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 90f);
        return (model, exhaust);
    }

    private static List<Animator> BuildPeople(Engine e, Random rnd)
    {
        var (shirts, skins, hairs, pants) = (PersonPalette.Street.Shirts, PersonPalette.Street.Skins, PersonPalette.Street.Hairs, PersonPalette.Street.Trousers);
        var shared = shirts.Select((c, i) => Mat("Shirt " + i, c, outline: 0.018f)).ToArray();
        var index = 0;

        Animator Person(string name, Vector3 at, float yaw, string state)
        {
            var p = e.Create(name);
            p.Transform.Position = at;
            p.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
            var s = 0.92f + (float)(rnd.NextDouble() * 0.16f);
            p.Transform.LocalScale = new Vector3(s);
            var look = p.AddComponent(new CharacterRenderer
            {
                SkinColor = skins[rnd.Next(skins.Length)],
                HairColor = hairs[rnd.Next(hairs.Length)],
                PantsColor = pants[rnd.Next(pants.Length)],
            });
            look.SharedMaterial = shared[index++ % shared.Length];
            var anim = p.AddComponent(new Animator { CycleOffset = (float)(rnd.NextDouble() * 10.0) });
            anim.Play(state);
            return anim;
        }

        var crowd = new List<Animator>
        {
            Person("Passenger 1", new Vector3(6.6f, 0.16f, 10.2f), -100f, AnimatorStates.Idle),
            Person("Passenger 2", new Vector3(6.9f, 0.16f, 13.6f), -70f, AnimatorStates.Idle),
            Person("Passenger 3", new Vector3(6.2f, 0.16f, 15.2f), -120f, AnimatorStates.Talk),
            Person("Passenger 4", new Vector3(7.4f, 0.16f, 8.6f), -60f, AnimatorStates.Idle),
            Person("Passenger 6", new Vector3(6.4f, 0.16f, 17.4f), -150f, AnimatorStates.Idle),
            Person("Passenger 7", new Vector3(7.3f, 0.16f, 18.2f), 160f, AnimatorStates.Talk),
        };

        // One waits on the bench (and stays seated: gestures are for those standing).
        var sitter = Person("Passenger 5", new Vector3(8.3f + 0.45f, 0.16f, 12.4f), -90f, AnimatorStates.Sit);
        sitter.SetBool(AnimatorStates.Sit, true);

        // Walkers along both pavements.
        var lanes = new (float X, float From, float To)[] { (6.2f, -6f, 40f), (-6.4f, 0f, 55f), (-8.2f, 30f, 5f), (9.6f, 70f, 22f), (-7.2f, 60f, 20f), (6.8f, 26f, 60f) };
        foreach (var (x, from, to) in lanes)
        {
            var start = from + ((to - from) * (float)rnd.NextDouble());
            var w = Person("Walker", new Vector3(x, 0.16f, start), to > from ? 0f : 180f, AnimatorStates.Idle);
            w.SceneObject.AddComponent(new DemoWalker { PointA = new Vector3(x, 0.16f, from), PointB = new Vector3(x, 0.16f, to), Speed = 1.2f + (float)(rnd.NextDouble() * 0.5f) });
        }

        return crowd;
    }

    /// <summary>A corner of road works across the street: cones, a barrier and a welder's sparks.</summary>
    private static ParticleBurst BuildRoadWorks(Engine e)
    {
        var orange = Mat("Traffic Cone", new Color(1f, 0.45f, 0.1f), outline: 0.02f);
        var white = Mat("Cone Stripe", new Color(0.95f, 0.95f, 0.95f));
        var barrier = Mat("Barrier", new Color(0.95f, 0.8f, 0.15f), outline: 0.02f);
        var works = e.Create("Road Works");
        works.Transform.Position = new Vector3(-6.6f, 0.16f, 12f);
        foreach (var z in new[] { -2.2f, 0f, 2.2f })
        {
            Prim(e, "Cone", PrimitiveMesh.Cone, orange, new Vector3(0.9f, 0.4f, z), new Vector3(0.5f, 0.8f, 0.5f), works.Transform);
            Prim(e, "Cone Stripe", PrimitiveMesh.Cylinder, white, new Vector3(0.9f, 0.45f, z), new Vector3(0.3f, 0.1f, 0.3f), works.Transform);
        }

        Prim(e, "Barrier", PrimitiveMesh.Box, barrier, new Vector3(-0.2f, 0.8f, 0f), new Vector3(0.12f, 0.3f, 4f), works.Transform);
        Prim(e, "Barrier Leg", PrimitiveMesh.Box, barrier, new Vector3(-0.2f, 0.35f, -1.8f), new Vector3(0.1f, 0.7f, 0.1f), works.Transform);
        Prim(e, "Barrier Leg", PrimitiveMesh.Box, barrier, new Vector3(-0.2f, 0.35f, 1.8f), new Vector3(0.1f, 0.7f, 0.1f), works.Transform);
        var at = e.Create("Welding", works.Transform);
        at.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 1f);
        return at.AddComponent(new ParticleBurst { Kind = ParticleKind.Sparks, Count = 26 });
    }

    private static void BuildTraffic(Engine e)
    {
        var cars = new (Color Body, float X, float Z, bool North)[]
        {
            (new Color(0.2f, 0.45f, 0.85f), -2.4f, 40f, false),
            (new Color(0.95f, 0.85f, 0.3f), -2.4f, 95f, false),
            (new Color(0.85f, 0.2f, 0.25f), 2.4f, 60f, true),
            (new Color(0.3f, 0.7f, 0.5f), 2.4f, 120f, true),
        };
        var n = 0;
        foreach (var (body, x, z, north) in cars)
        {
            var car = VehicleBuilder.CreateCar(e, "Car " + ++n, body);
            car.Transform.Position = new Vector3(x, 0f, z);
            car.Transform.Rotation = MathUtil.FromEulerDegrees(0f, north ? 0f : 180f, 0f);
            car.AddComponent(new DemoCar { Speed = north ? 7f : 9f });
        }
    }

    private static void BuildUi(Engine e, VehicleModel bus, Light sun)
    {
        var canvas = UiFactory.Canvas(e, "Demo Canvas");
        var panel = UiFactory.Panel(canvas, "Demo Panel", Placement.At(UiAnchor.TopLeft, 24f, 24f, 364f, 436f), new Color(0.1f, 0.13f, 0.2f, 0.82f), cornerRadius: 18f);
        UiFactory.Image(panel, "Logo", Placement.At(UiAnchor.TopLeft, 22f, 20f, 48f, 48f), new Color(1f, 0.62f, 0.18f), "icon:bus", raycastTarget: false);
        var title = UiFactory.Text(panel, "Title", "Busway", Placement.At(UiAnchor.TopLeft, 80f, 16f, 260f, 40f), 36f, Color.White, TextAlignment.Left);
        title.Bold = true;
        UiFactory.Text(panel, "Subtitle", "City street demo", Placement.At(UiAnchor.TopLeft, 82f, 54f, 260f, 22f), 18f, new Color(0.75f, 0.8f, 0.9f), TextAlignment.Left);

        var status = UiFactory.Text(panel, "Status", "The bus is waiting at the stop.", Placement.At(UiAnchor.TopLeft, 24f, 92f, 316f, 50f), 20f, new Color(1f, 0.9f, 0.6f), TextAlignment.TopLeft);
        status.Wrap = true;

        UiFactory.Text(panel, "Fog Label", "Fog", Placement.At(UiAnchor.TopLeft, 24f, 172f, 200f, 26f), 20f, Color.White, TextAlignment.Left);
        var fogValue = UiFactory.Text(panel, "Fog Value", FogText(FogStart), Placement.At(UiAnchor.TopLeft, 240f, 172f, 100f, 26f), 18f, new Color(0.75f, 0.8f, 0.9f), TextAlignment.Right);
        var r = FogSliderRect;
        UiFactory.Slider(panel, "Fog Slider", Placement.At(UiAnchor.TopLeft, r.X - 24f, r.Y - 24f, r.Z, r.W), FogMin, FogMax, FogStart, v =>
        {
            e.Render.FogDensity = v;
            fogValue.Value = FogText(v);
        });

        UiFactory.Toggle(panel, "Rain Toggle", "Rainy weather", Placement.At(UiAnchor.TopLeft, 24f, 270f, 316f, 34f), false, rainy =>
        {
            e.Render.Sky = rainy ? SkyMode.Rainy : SkyMode.Normal;
            e.Render.Rain = rainy ? 1f : 0f;
            var horizon = rainy ? RainHorizon : SkyHorizon;
            e.Render.SkyHorizonColor = horizon;
            e.Render.FogColor = horizon;
            sun.Intensity = rainy ? 0.45f : 0.95f;
            status.Value = rainy ? "Grey skies over the city." : "Sunshine again!";
        }, fontSize: 20f);

        var greeting = UiFactory.Text(panel, "Greeting", "Hello, driver!", Placement.At(UiAnchor.TopLeft, 24f, 316f, 316f, 24f), 18f, new Color(0.75f, 0.8f, 0.9f), TextAlignment.Left);
        UiFactory.TextEntry(panel, "Name Entry", Placement.At(UiAnchor.TopLeft, 24f, 342f, 316f, 38f), "Your name", characterLimit: 18, onEndEdit: name =>
        {
            greeting.Value = string.IsNullOrWhiteSpace(name) ? "Hello, driver!" : $"Hello, {name.Trim()}!";
        }, fontSize: 20f);

        Button? doors = null;
        doors = UiFactory.Button(panel, "Doors Button", OpenDoorsLabel, Placement.At(UiAnchor.TopLeft, 24f, 390f, 316f, 34f), () =>
        {
            var label = doors!.SceneObject.GetComponentInChildren<Text>()!;
            if (bus.DoorsOpen)
            {
                bus.CloseDoors();
                label.Value = OpenDoorsLabel;
                status.Value = "Doors closed. Next stop: Market Square.";
            }
            else
            {
                bus.OpenDoors();
                label.Value = CloseDoorsLabel;
                status.Value = "Doors open, hop on!";
            }
        }, fontSize: 20f);

        // A small HUD in the top right: fares collected and a stop timer.
        var hud = UiFactory.Panel(canvas, "Hud", Placement.At(UiAnchor.TopRight, -24f, 24f, 300f, 64f), new Color(0.1f, 0.13f, 0.2f, 0.82f), cornerRadius: 32f);
        UiFactory.Image(hud, "Coin", Placement.At(UiAnchor.Left, 14f, 0f, 40f, 40f), new Color(1f, 0.8f, 0.2f), "icon:coin", raycastTarget: false);
        UiFactory.Text(hud, "Fares", "1,250", Placement.At(UiAnchor.Left, 62f, 0f, 100f, 40f), 26f, Color.White, TextAlignment.Left).Bold = true;
        var timer = UiFactory.Image(hud, "Stop Timer", Placement.At(UiAnchor.Right, -14f, 0f, 40f, 40f), new Color(0.35f, 0.85f, 0.5f), "circle", raycastTarget: false);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.7f;
        foreach (var i in Enumerable.Range(0, 3))
        {
            UiFactory.Image(hud, "Star", Placement.At(UiAnchor.Right, -66f - (i * 26f), 0f, 24f, 24f), i < 2 ? new Color(1f, 0.8f, 0.2f) : new Color(0.4f, 0.42f, 0.48f), "icon:star", raycastTarget: false);
        }
    }

    private static string FogText(float v) => v <= 0f ? "off" : v.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
