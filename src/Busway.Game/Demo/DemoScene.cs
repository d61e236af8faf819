/*
 * Builds a street scene whose fixed parts (sky, fog, sun, camera, panels) are set in code and
 * whose contents come from a JSON file. The file is read on first use and the result, a street or
 * an error, is kept for later builds. Build sets the lighting first, then has the set builder call
 * back for the objects it cannot make itself, and catches the bus and particle bursts in locals on
 * the way. Those locals then go to the director and the interface, so both come last. Without a
 * street the scene still opens, and the doors button does nothing.
 */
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

    /// <summary>
    /// The button shows the action a tap will take, not the doors' present state, so it starts with
    /// this text while the doors are shut.
    /// </summary>
    public const string OpenDoorsLabel = "Open doors";
    public const string CloseDoorsLabel = "Close doors";
    public const float FogMin = 0f;
    public const float FogMax = 0.06f;
    /// <summary>
    /// Used for the scene's density, the slider's starting place and the first reading, which keeps
    /// the three in step before anyone drags.
    /// </summary>
    public const float FogStart = 0.012f;

    /// <summary>The fog slider's rect in canvas units (1280×720 reference, top left origin).</summary>
    public static readonly Vector4 FogSliderRect = new(48f, 232f, 316f, 26f);

    /// <summary>Canvas point to tap for the densest fog (the slider's right end).</summary>
    public static Vector2 FogSliderMaxPoint => new(FogSliderRect.X + FogSliderRect.Z - 1f, FogSliderRect.Y + (FogSliderRect.W / 2f));

    /// <summary>
    /// Fog and sky horizon share this colour, so distant buildings fade into the sky without a
    /// visible edge; the rain colour is used in the same way.
    /// </summary>
    private static readonly Color SkyHorizon = new(0.8f, 0.87f, 0.95f);
    private static readonly Color RainHorizon = new(0.58f, 0.61f, 0.65f);

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    /// <summary>The street's file beside the program.</summary>
    public static string StreetPath => Path.Combine(AppContext.BaseDirectory, "Content", "Demo", "street.json");

    // What the street file may ask the scene to make, and what the scene reads off it.
    private static readonly Dictionary<string, string[]> Needs = new()
    {
        ["bus"] = ["color"],
        ["car"] = ["color", "speed"],
        ["confetti"] = [],
        ["sparks"] = [],
        ["#walker"] = ["from", "to", "speed"],
    };

    // Read once a run: the shipped file does not change while the game runs.
    private static readonly Lazy<(SceneSet? Street, ContentError? Error)> Street = new(() =>
    {
        // A Lazy keeps an exception from its factory and throws it again at each access. Turning a
        // content fault into a value lets Build log it and carry on; other exceptions still
        // escape.
        try
        {
            // Needs names the colour and values that each made or tagged object must carry. Build
            // reads them without checks of its own, so a value newly read there belongs in Needs
            // too.
            return (SceneSetReader.Load(StreetPath, [], Needs), null);
        }
        catch (ContentException e)
        {
            return (null, e.Error);
        }
    });

    private static void Build(Engine engine, Scene scene)
    {
        var render = engine.Render;
        render.Sky = SkyMode.Normal;
        render.FogColor = SkyHorizon;
        render.SkyHorizonColor = SkyHorizon;
        // Must equal the slider's starting value, since the slider changes the density only
        // through its callback.
        render.FogDensity = FogStart;
        render.AmbientSkyColor = new Color(0.58f, 0.64f, 0.75f);
        render.AmbientGroundColor = new Color(0.4f, 0.36f, 0.3f);
        render.AmbientIntensity = 0.85f;

        var sun = engine.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(48f, -38f, 0f);
        // The rain toggle writes 0.95 again when the weather clears, so a change of this intensity
        // has to be made there as well.
        var light = sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.84f), Intensity = 0.95f });

        var cam = engine.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(5.2f, 5.4f, 26.5f);
        cam.Transform.LookAt(new Vector3(4.4f, 1.2f, 8f));
        cam.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.3f, FarClip = 400f });

        // The street is data; the scene makes the moving parts it places: the bus, the cars and
        // the particle bursts, and sets the people at the stop and on the pavements going.
        VehicleModel? bus = null;
        // Filled in by the callback below while the set is being built. Each stays null if the
        // street is missing or places no such object, and the last one wins if it places several.
        ParticleBurst? exhaust = null, confetti = null, sparks = null;
        var crowd = new List<Animator>();
        var (street, error) = Street.Value;
        if (street is null)
        {
            engine.Log.Error($"Demo street left out: {error}");
        }
        else
        {
            // The callback returns the object it made and leaves the placing to the set; the car
            // and the bursts are created under the given parent, the bus without one.
            var built = SceneSetBuilder.Build(engine, street, null, make: (entry, parent) =>
            {
                switch (entry.Make)
                {
                    case "bus":
                        (bus, exhaust) = MakeBus(engine, entry.Name, entry.Color!.Value);
                        return bus.SceneObject;
                    case "car":
                        var car = VehicleBuilder.CreateCar(engine, entry.Name, entry.Color!.Value, parent);
                        car.AddComponent(new DemoCar { Speed = entry.Value("speed") });
                        return car;
                    case "confetti":
                        var at = engine.Create(entry.Name, parent);
                        confetti = at.AddComponent(new ParticleBurst { Kind = ParticleKind.Confetti, Count = 70 });
                        return at;
                    // Takes whatever is not named above, which by the kinds listed in Needs is the
                    // sparks. A new kind needs its own case, or it would become a welding burst.
                    default:
                        var welding = engine.Create(entry.Name, parent);
                        sparks = welding.AddComponent(new ParticleBurst { Kind = ParticleKind.Sparks, Count = 26 });
                        return welding;
                }
            });
            // Objects tagged as crowd must carry an Animator: Needs does not ask for it, and a
            // missing one would put a null in the director's list.
            crowd.AddRange(built.Tagged("crowd").Select(c => c.Object.GetComponent<Animator>()!));
            foreach (var (entry, walker) in built.Tagged("walker"))
            {
                var at = entry.At;
                // The walk runs along Z only. An entry at (3, 0, 5) with from -10 and to 20 gives
                // the end points (3, 0, -10) and (3, 0, 20).
                walker.AddComponent(new DemoWalker { PointA = at with { Z = entry.Value("from") }, PointB = at with { Z = entry.Value("to") }, Speed = entry.Value("speed") });
            }
        }

        var director = engine.Create("Director").AddComponent(new DemoDirector { Exhaust = exhaust, Confetti = confetti, Sparks = sparks });
        director.Crowd.AddRange(crowd);
        BuildUi(engine, bus, light);
    }

    /// <summary>The bus at the stop: its driver at the wheel and a puff of exhaust now and then.</summary>
    private static (VehicleModel Bus, ParticleBurst Exhaust) MakeBus(Engine e, string name, Color body)
    {
        var bus = VehicleBuilder.CreateBus(e, name, body);
        var model = bus.GetComponent<VehicleModel>()!;

        // As a child of the bus the driver rides along with it, so the position is in the bus's
        // own space: ahead of its centre, while the exhaust sits behind it at -5.2.
        var driver = e.Create("Driver", bus.Transform);
        driver.Transform.LocalPosition = new Vector3(-0.6f, 0.55f, 3.9f);
        var driverLook = driver.AddComponent(new CharacterRenderer { SkinColor = PersonPalette.Driver.Skins[0], HairColor = PersonPalette.Driver.Hairs[0], CastShadow = false });
        driverLook.SharedMaterial = new Material("Driver Shirt", PersonPalette.Driver.Shirts[0]);
        driver.AddComponent(new Animator()).Play(AnimatorStates.Drive);

        var exhaustAt = e.Create("Exhaust", bus.Transform);
        exhaustAt.Transform.LocalPosition = new Vector3(-0.8f, 0.35f, -5.2f);
        var exhaust = exhaustAt.AddComponent(new ParticleBurst { Kind = ParticleKind.Smoke, Count = 6, Lifetime = 2.2f, Speed = 0.9f, Size = 0.32f });
        exhaust.Color = new Color(0.78f, 0.78f, 0.8f, 0.55f);
        return (model, exhaust);
    }

    private static void BuildUi(Engine e, VehicleModel? bus, Light sun)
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
        // The rect is in canvas units but the slider's placement is relative to the panel, whose
        // corner is at (24, 24): 48 becomes 24 and 232 becomes 208. Moving the panel means
        // changing this offset, or FogSliderMaxPoint will miss the slider.
        UiFactory.Slider(panel, "Fog Slider", Placement.At(UiAnchor.TopLeft, r.X - 24f, r.Y - 24f, r.Z, r.W), FogMin, FogMax, FogStart, v =>
        {
            e.Render.FogDensity = v;
            fogValue.Value = FogText(v);
        });

        // Starts off, matching the dry sky Build has set. The callback leaves the fog density
        // alone, so the slider's setting outlasts a change of weather.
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
            // A blank entry brings back the first greeting; otherwise outer spaces are dropped, so
            // "  Ann " reads "Hello, Ann!".
            greeting.Value = string.IsNullOrWhiteSpace(name) ? "Hello, driver!" : $"Hello, {name.Trim()}!";
        }, fontSize: 20f);

        // Declared before the assignment because the callback uses the button itself; by the time
        // it can be tapped the variable is set.
        Button? doors = null;
        doors = UiFactory.Button(panel, "Doors Button", OpenDoorsLabel, Placement.At(UiAnchor.TopLeft, 24f, 390f, 316f, 34f), () =>
        {
            var label = doors!.SceneObject.GetComponentInChildren<Text>()!;
            if (bus is null)
            {
                return;
            }

            // The bus's own state decides, not the label, so the next tap does the right thing
            // even if something else has moved the doors.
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
            // Offsets from the right edge are -66, -92 and -118, so the stars run leftwards with a
            // gap of 2 between them. The first two are gold and the leftmost is grey.
            UiFactory.Image(hud, "Star", Placement.At(UiAnchor.Right, -66f - (i * 26f), 0f, 24f, 24f), i < 2 ? new Color(1f, 0.8f, 0.2f) : new Color(0.4f, 0.42f, 0.48f), "icon:star", raycastTarget: false);
        }
    }

    /// <summary>
    /// Only zero or less reads "off"; a tiny density such as 0.0004 reads "0.000". The invariant
    /// culture keeps the decimal point on every system.
    /// </summary>
    private static string FogText(float v) => v <= 0f ? "off" : v.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
