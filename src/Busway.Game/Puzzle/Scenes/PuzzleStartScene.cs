using System.Globalization;
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// The puzzle's start screen (index 0 of its build list): a low-poly bus stop with a board of
/// waiting passengers and buses in the puzzle's colours behind a title, and the Play button,
/// which asks <see cref="ManagerSave"/> for the scene the player continues with.
/// </summary>
public static class PuzzleStartScene
{
    public const string Name = "Start";
    public const string Title = "Busway";
    public const string Subtitle = "Passenger Puzzle";
    public const string PlayLabel = "Play";

    // The bold 22-unit face's average advance per character, measured on the status lines.
    private const float StatusCharWidth = 10.8f;

    // The puzzle's six colours as the backdrop shows them (red, blue, yellow, green, purple, orange).
    private static readonly Color[] Palette =
    [
        new(0.9f, 0.26f, 0.24f), new(0.22f, 0.5f, 0.92f), new(0.98f, 0.8f, 0.2f),
        new(0.3f, 0.74f, 0.36f), new(0.62f, 0.38f, 0.86f), new(0.98f, 0.56f, 0.18f),
    ];

    private static readonly Color SkyHorizon = new(0.98f, 0.86f, 0.74f);
    private static readonly Color SkyTop = new(0.36f, 0.6f, 0.92f);

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    internal static void Build(Engine engine, Scene scene)
    {
        ApplyLook(engine);

        // Its own root, because it moves itself out of this scene to outlive the loads.
        var manager = engine.Create("ManagerSave").AddComponent(new ManagerSave());

        var backdrop = engine.Create("Start Backdrop");
        BuildBackdrop(engine, backdrop.Transform);
        var (canvas, status, play) = BuildUi(engine, manager);
        var picker = BuildLevelSelect(engine, canvas, manager);

        var cover = engine.Create("Start Screen").AddComponent(new StartScreenCover());
        cover.Covered.Add(backdrop);
        cover.Covered.Add(canvas.SceneObject);
        cover.OnShown = () =>
        {
            ApplyLook(engine);
            UpdateStatus(engine, status, play);
            UpdateLevelSelect(engine, picker);
        };
        UpdateStatus(engine, status, play);
        UpdateLevelSelect(engine, picker);
    }

    private static void ApplyLook(Engine engine)
    {
        var render = engine.Render;
        render.Sky = SkyMode.Normal;
        render.SkyTopColor = SkyTop;
        render.SkyHorizonColor = SkyHorizon;
        render.FogColor = SkyHorizon;
        render.FogDensity = 0.011f;
        render.AmbientSkyColor = new Color(0.64f, 0.68f, 0.8f);
        render.AmbientGroundColor = new Color(0.46f, 0.4f, 0.34f);
        render.AmbientIntensity = 0.9f;
    }

    /// <summary>Tells the player where Play takes them, reading the same keys the load will.</summary>
    private static void UpdateStatus(Engine engine, Text status, Button play)
    {
        var catalogue = engine.Scenes.Catalogue;
        var levels = catalogue.Count - 1;
        if (levels <= 0)
        {
            status.Value = "No puzzle levels could be loaded.";
            FitStatusPill(status);
            play.Interactable = false;
            return;
        }

        play.Interactable = true;
        var plural = levels == 1 ? "level" : "levels";
        if (engine.Store.GetInt(ManagerSave.HasGameStartedBeforeKey, 0) == 0)
        {
            status.Value = string.Create(CultureInfo.InvariantCulture, $"{levels} {plural} to clear. Fill every bus with passengers of its colour!");
            FitStatusPill(status);
            return;
        }

        var index = LevelPlaces.BuildIndexOf(engine, engine.Store.GetInt(ManagerSave.LastSceneIndexKey, 1));

        var cleared = PuzzleProgress.IsCleared(engine) ? string.Create(CultureInfo.InvariantCulture, $"All {levels} {plural} cleared! ") : string.Empty;
        status.Value = string.Create(CultureInfo.InvariantCulture, $"{cleared}Continue with level {index} of {levels}");
        FitStatusPill(status);
    }

    /// <summary>
    /// One button per level above Play: levels won so far (with a star) and the next one can be
    /// picked, later ones are locked. Picking one loads it as Play would, so it becomes the level
    /// to continue with.
    /// </summary>
    private static List<(int BuildIndex, Button Button, Image Mark)> BuildLevelSelect(Engine engine, Canvas canvas, ManagerSave manager)
    {
        var levels = engine.Scenes.Catalogue.Count - 1;
        var buttons = new List<(int, Button, Image)>();
        if (levels <= 1)
        {
            return buttons;
        }

        const float size = 58f;
        const float gap = 10f;
        var total = (levels * size) + ((levels - 1) * gap);
        var strip = UiFactory.Image(canvas, "Level Select", Placement.At(UiAnchor.Bottom, 0f, -162f, total + 28f, size + 44f), new Color(0.09f, 0.12f, 0.22f, 0.9f), "rounded", raycastTarget: false);
        var caption = UiFactory.Text(strip, "Caption", "Levels", Placement.At(UiAnchor.Top, 0f, 4f, 300f, 24f), 18f, new Color(1f, 0.84f, 0.42f));
        caption.Bold = true;
        for (var i = 1; i <= levels; i++)
        {
            var index = i;
            var x = -(total / 2f) + (size / 2f) + ((i - 1) * (size + gap));
            var button = UiFactory.Button(strip, "Level " + i, i.ToString(CultureInfo.InvariantCulture), Placement.At(UiAnchor.Bottom, x, -10f, size, size), () => manager.LoadLevel(index), fontSize: 28f);

            // Locked levels read as locked, not as see-through.
            button.DisabledTint = new Color(0.8f, 0.8f, 0.8f);
            var mark = UiFactory.Image(button, "Mark", Placement.At(UiAnchor.TopRight, 6f, -6f, 24f, 24f), new Color(1f, 0.8f, 0.2f), "icon:star", raycastTarget: false);
            buttons.Add((index, button, mark));
        }

        return buttons;
    }

    private static void UpdateLevelSelect(Engine engine, List<(int BuildIndex, Button Button, Image Mark)> picker)
    {
        foreach (var (index, button, mark) in picker)
        {
            var won = PuzzleProgress.IsWon(engine, index);
            var open = PuzzleProgress.IsUnlocked(engine, index);
            button.Interactable = open;
            if (button.TargetGraphic is { } face)
            {
                face.Color = won ? new Color(0.2f, 0.62f, 0.32f) : open ? UiFactory.ButtonColor : new Color(0.32f, 0.34f, 0.4f);
            }

            mark.SceneObject.SetActive(won || !open);
            mark.Sprite = won ? "icon:star" : "icon:lock";
            mark.Color = won ? new Color(1f, 0.8f, 0.2f) : new Color(0.85f, 0.86f, 0.9f);
        }
    }

    /// <summary>
    /// Sizes the dark pill behind the status line to its text. White text straight on the light
    /// lawn was hard to read; a pill as wide as the screen looked empty around a short line.
    /// The text has no measure here, so the width comes from the bold face's average advance.
    /// </summary>
    private static void FitStatusPill(Text status)
    {
        if (status.SceneObject.Transform.Parent?.SceneObject.GetComponent<Image>() is not { } pill)
        {
            return;
        }

        var width = MathF.Min(1200f, (status.Value.Length * StatusCharWidth) + 48f);
        pill.RectTransform.SizeDelta = new Vector2(width, pill.RectTransform.SizeDelta.Y);
    }

    private static (Canvas Canvas, Text Status, Button Play) BuildUi(Engine engine, ManagerSave manager)
    {
        var canvas = UiFactory.Canvas(engine, "Start Canvas");
        var card = UiFactory.Panel(canvas, "Title Card", Placement.At(UiAnchor.Top, 0f, 30f, 560f, 188f), new Color(0.09f, 0.12f, 0.22f, 0.9f), cornerRadius: 28f);
        UiFactory.Image(card, "Logo", Placement.At(UiAnchor.TopLeft, 40f, 30f, 84f, 84f), Palette[5], "icon:bus", raycastTarget: false);
        var title = UiFactory.Text(card, "Title", Title, Placement.At(UiAnchor.TopLeft, 140f, 22f, 400f, 84f), 78f, Color.White, TextAlignment.Left);
        title.Bold = true;
        UiFactory.Text(card, "Subtitle", Subtitle, Placement.At(UiAnchor.TopLeft, 144f, 104f, 400f, 36f), 30f, new Color(1f, 0.84f, 0.42f), TextAlignment.Left);

        // A strip of the six colours under the title: the whole game in one glance.
        for (var i = 0; i < Palette.Length; i++)
        {
            UiFactory.Image(card, "Colour " + i, Placement.At(UiAnchor.TopLeft, 40f + (i * 82f), 152f, 70f, 12f), Palette[i], "rounded", raycastTarget: false);
        }

        var play = UiFactory.Button(canvas, "Play Button", PlayLabel, Placement.At(UiAnchor.Bottom, 0f, -62f, 290f, 82f), manager.LoadAppropriateScene, new Color(0.2f, 0.68f, 0.34f), fontSize: 44f);
        UiFactory.Image(play, "Play Icon", Placement.At(UiAnchor.Left, 34f, 0f, 40f, 40f), Color.White, "icon:play", raycastTarget: false);
        var statusPill = UiFactory.Image(canvas, "Status Pill", Placement.At(UiAnchor.Bottom, 0f, -8f, 360f, 40f), new Color(0.09f, 0.12f, 0.22f, 0.72f), "rounded", raycastTarget: false);
        var status = UiFactory.Text(statusPill, "Status", string.Empty, Placement.Stretch(16f, 0f, 16f, 0f), 22f, Color.White);
        status.Bold = true;
        return (canvas, status, play);
    }

    // ---- backdrop -------------------------------------------------------------------------

    private static Material Mat(string name, Color c, float outline = 0f, float emission = 0f) =>
        new(name, c) { OutlineWidth = outline, Emission = emission };

    private static MeshRenderer Prim(Engine e, Transform parent, string name, PrimitiveMesh mesh, Material m, Vector3 pos, Vector3 size, float yaw = 0f, bool shadow = false)
    {
        var o = e.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        if (yaw != 0f)
        {
            o.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        }

        return o.AddComponent(new MeshRenderer(mesh, m) { CastShadow = shadow });
    }

    private static void BuildBackdrop(Engine e, Transform root)
    {
        var rnd = new Random(1606);
        var focus = new Vector3(0f, 1.6f, 5.5f);

        var cam = e.Create("Start Camera", root);
        // Not tagged "MainCamera": a level loaded over this screen must win the main-camera
        // lookup even in the frame before this camera is hidden.
        cam.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.3f, FarClip = 300f, Depth = -1f });
        cam.AddComponent(new BackdropDrift { Focus = focus, Offset = new Vector3(0f, 6.4f, -17.5f) });

        var sun = e.Create("Start Sun", root);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 32f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.93f, 0.8f), Intensity = 1f });

        var grass = Mat("Meadow", new Color(0.5f, 0.74f, 0.38f));
        Prim(e, root, "Ground", PrimitiveMesh.Plane, grass, new Vector3(0f, -0.02f, 30f), new Vector3(400f, 1f, 400f));

        BuildBoard(e, root, rnd);
        BuildRoad(e, root, rnd);
        BuildScenery(e, root, rnd);
    }

    /// <summary>A raised board of tiles with passengers of every colour waiting on it, as in a level.</summary>
    private static void BuildBoard(Engine e, Transform root, Random rnd)
    {
        var plinth = Mat("Board Plinth", new Color(0.55f, 0.5f, 0.58f), outline: 0.03f);
        var tileA = Mat("Tile Light", new Color(0.93f, 0.9f, 0.84f));
        var tileB = Mat("Tile Dark", new Color(0.82f, 0.79f, 0.75f));
        const int rows = 3;
        const int cols = 6;
        const float step = 1.5f;
        var board = e.Create("Board", root);
        board.Transform.LocalPosition = new Vector3(0f, 0f, 2.6f);
        var width = cols * step;
        var depth = rows * step;
        Prim(e, board.Transform, "Plinth", PrimitiveMesh.Box, plinth, new Vector3(0f, 0.15f, 0f), new Vector3(width + 0.6f, 0.3f, depth + 0.6f), shadow: true);

        // The street's people, without the grey hair.
        var skins = PersonPalette.Street.Skins;
        Color[] hairs = [.. PersonPalette.Street.Hairs.Where((_, i) => i != 3)];
        var shirts = Palette.Select((c, i) => Mat("Passenger Shirt " + i, c, outline: 0.02f)).ToArray();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var x = -((cols - 1) * step / 2f) + (c * step);
                var z = -((rows - 1) * step / 2f) + (r * step);
                Prim(e, board.Transform, "Tile", PrimitiveMesh.Box, (r + c) % 2 == 0 ? tileA : tileB, new Vector3(x, 0.33f, z), new Vector3(step - 0.12f, 0.06f, step - 0.12f));

                // A few empty tiles, as on a board in play.
                if ((r == 2 && c is 1 or 4) || (r == 1 && c == 3))
                {
                    continue;
                }

                var p = e.Create("Waiting Passenger", board.Transform);
                p.Transform.LocalPosition = new Vector3(x, 0.36f, z);
                p.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, (float)(rnd.NextDouble() * 40.0) - 20f + 180f, 0f);
                var look = p.AddComponent(new CharacterRenderer
                {
                    SkinColor = skins[rnd.Next(skins.Length)],
                    HairColor = hairs[rnd.Next(hairs.Length)],
                });
                look.SharedMaterial = shirts[((r * 5) + (c * 7) + (r * c)) % shirts.Length];
                var anim = p.AddComponent(new Animator { CycleOffset = (float)(rnd.NextDouble() * 8.0) });
                anim.Play(r == 0 && c == 2 ? AnimatorStates.Wave : AnimatorStates.Idle);
            }
        }

        // The waiting slots at the stop's kerb, two of them taken.
        var slot = Mat("Slot", new Color(1f, 0.86f, 0.3f), emission: 0.15f);
        for (var i = 0; i < 5; i++)
        {
            var x = -4f + (i * 2f);
            Prim(e, root, "Slot", PrimitiveMesh.Cylinder, slot, new Vector3(x, 0.17f, 6.4f), new Vector3(1.1f, 0.06f, 1.1f));
            if (i is 1 or 2)
            {
                var p = e.Create("Slot Passenger", root);
                p.Transform.LocalPosition = new Vector3(x, 0.2f, 6.4f);
                p.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
                p.AddComponent(new CharacterRenderer { SkinColor = skins[i], HairColor = hairs[i] }).SharedMaterial = shirts[i == 1 ? 4 : 3];
                p.AddComponent(new Animator { CycleOffset = i }).Play(AnimatorStates.Idle);
            }
        }
    }

    private static void BuildRoad(Engine e, Transform root, Random rnd)
    {
        var asphalt = Mat("Asphalt", new Color(0.3f, 0.31f, 0.35f));
        var paving = Mat("Paving", new Color(0.8f, 0.77f, 0.72f));
        var paint = Mat("Road Paint", new Color(0.97f, 0.96f, 0.9f), emission: 0.1f);
        Prim(e, root, "Pavement", PrimitiveMesh.Box, paving, new Vector3(0f, 0.07f, 6.6f), new Vector3(120f, 0.14f, 3.2f));
        Prim(e, root, "Road", PrimitiveMesh.Box, asphalt, new Vector3(0f, 0.01f, 11.5f), new Vector3(120f, 0.06f, 6.6f));
        for (var x = -58f; x < 60f; x += 4.5f)
        {
            Prim(e, root, "Lane Mark", PrimitiveMesh.Box, paint, new Vector3(x, 0.05f, 11.5f), new Vector3(2.2f, 0.02f, 0.16f));
        }

        // The bus at the stop has its doors open towards the board; one more waits behind it and
        // one pulls away, each in a puzzle colour.
        var buses = new (int Colour, float X, bool DoorsOpen)[] { (1, 1.5f, true), (0, -11.8f, false), (2, 14.5f, false) };
        foreach (var (colour, x, open) in buses)
        {
            var bus = VehicleBuilder.CreateBus(e, "Bus " + colour, Palette[colour], root);
            bus.Transform.LocalPosition = new Vector3(x, 0.04f, 10.1f);
            bus.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
            if (open)
            {
                bus.GetComponent<VehicleModel>()!.OpenDoors();
            }
        }

        // A stop sign and a shelter at the kerb, left of the slots.
        var frame = Mat("Shelter Frame", new Color(0.25f, 0.3f, 0.38f), outline: 0.03f);
        var roof = Mat("Shelter Roof", Palette[5], outline: 0.03f);
        var sign = Mat("Stop Sign", new Color(0.98f, 0.78f, 0.15f), outline: 0.03f, emission: 0.2f);
        Prim(e, root, "Sign Pole", PrimitiveMesh.Cylinder, frame, new Vector3(-6.6f, 1.6f, 6.9f), new Vector3(0.1f, 3.2f, 0.1f));
        var disc = Prim(e, root, "Sign", PrimitiveMesh.Cylinder, sign, new Vector3(-6.6f, 3.1f, 6.9f), new Vector3(0.8f, 0.08f, 0.8f));
        disc.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        Prim(e, root, "Shelter Roof", PrimitiveMesh.Box, roof, new Vector3(7.4f, 2.6f, 7.2f), new Vector3(3.6f, 0.14f, 1.8f), shadow: true);
        foreach (var x in new[] { 5.8f, 9f })
        {
            Prim(e, root, "Shelter Post", PrimitiveMesh.Box, frame, new Vector3(x, 1.3f, 7.8f), new Vector3(0.1f, 2.6f, 0.1f));
        }

        _ = rnd;
    }

    private static void BuildScenery(Engine e, Transform root, Random rnd)
    {
        var bark = Mat("Bark", new Color(0.48f, 0.33f, 0.22f));
        var leaves = new[]
        {
            Mat("Leaves", new Color(0.3f, 0.6f, 0.3f), outline: 0.04f),
            Mat("Leaves Light", new Color(0.52f, 0.74f, 0.3f), outline: 0.04f),
            Mat("Leaves Autumn", new Color(0.93f, 0.6f, 0.24f), outline: 0.04f),
        };
        var pine = Mat("Pine", new Color(0.2f, 0.48f, 0.34f), outline: 0.04f);

        void Tree(Vector3 at, float scale)
        {
            var t = e.Create("Tree", root);
            t.Transform.LocalPosition = at;
            t.Transform.LocalScale = new Vector3(scale);
            Prim(e, t.Transform, "Trunk", PrimitiveMesh.Cylinder, bark, new Vector3(0f, 0.9f, 0f), new Vector3(0.3f, 1.8f, 0.3f), shadow: true);
            if (rnd.NextDouble() < 0.4)
            {
                Prim(e, t.Transform, "Pine", PrimitiveMesh.Cone, pine, new Vector3(0f, 2.6f, 0f), new Vector3(2f, 2.4f, 2f));
                Prim(e, t.Transform, "Pine Top", PrimitiveMesh.Cone, pine, new Vector3(0f, 3.7f, 0f), new Vector3(1.4f, 1.8f, 1.4f));
            }
            else
            {
                var leaf = leaves[rnd.Next(leaves.Length)];
                Prim(e, t.Transform, "Crown", PrimitiveMesh.Sphere, leaf, new Vector3(0f, 2.8f, 0f), new Vector3(2.4f, 2.1f, 2.4f));
                Prim(e, t.Transform, "Crown Top", PrimitiveMesh.Sphere, leaf, new Vector3(0.3f, 3.6f, -0.2f), new Vector3(1.5f, 1.3f, 1.5f));
            }
        }

        // Trees framing the board and a row behind the road.
        foreach (var (x, z) in new[] { (-8.6f, 1.2f), (-10.5f, 4.2f), (8.8f, 0.6f), (10.8f, 3.6f), (-12.5f, -1.5f), (12.4f, -2f) })
        {
            Tree(new Vector3(x, 0f, z), 0.9f + (float)(rnd.NextDouble() * 0.3f));
        }

        for (var x = -40f; x <= 40f; x += 5.5f)
        {
            Tree(new Vector3(x + (float)(rnd.NextDouble() * 2.0), 0f, 17.5f + (float)(rnd.NextDouble() * 3.0)), 1f + (float)(rnd.NextDouble() * 0.5f));
        }

        // Houses beyond the trees, then hills and far mountains in the haze.
        Color[] walls = [new(0.95f, 0.78f, 0.6f), new(0.7f, 0.82f, 0.9f), new(0.96f, 0.9f, 0.7f), new(0.85f, 0.7f, 0.82f)];
        var roofMat = Mat("House Roof", new Color(0.72f, 0.3f, 0.24f), outline: 0.03f);
        for (var i = 0; i < 9; i++)
        {
            var x = -36f + (i * 9f) + (float)(rnd.NextDouble() * 2.0);
            var h = 3f + (float)(rnd.NextDouble() * 3.0);
            var house = e.Create("House", root);
            house.Transform.LocalPosition = new Vector3(x, 0f, 25f + (float)(rnd.NextDouble() * 4.0));
            var wall = Mat("House Wall " + i, walls[i % walls.Length], outline: 0.03f);
            Prim(e, house.Transform, "Walls", PrimitiveMesh.Box, wall, new Vector3(0f, h / 2f, 0f), new Vector3(5f, h, 4f));
            var top = Prim(e, house.Transform, "Roof", PrimitiveMesh.Cone, roofMat, new Vector3(0f, h + 1.1f, 0f), new Vector3(5.6f, 2.2f, 5.6f));
            top.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 45f, 0f);
        }

        var hill = Mat("Hill", new Color(0.42f, 0.66f, 0.4f));
        var hillFar = Mat("Hill Far", new Color(0.5f, 0.68f, 0.5f));
        for (var i = 0; i < 8; i++)
        {
            var x = -70f + (i * 20f) + (float)(rnd.NextDouble() * 6.0);
            var w = 28f + (float)(rnd.NextDouble() * 16.0);
            Prim(e, root, "Hill", PrimitiveMesh.Sphere, i % 2 == 0 ? hill : hillFar, new Vector3(x, -2f, 56f + (float)(rnd.NextDouble() * 10.0)), new Vector3(w, 9f + (float)(rnd.NextDouble() * 5.0), 20f));
        }

        var rock = Mat("Mountain", new Color(0.56f, 0.6f, 0.72f));
        var snow = Mat("Snow", new Color(0.97f, 0.97f, 1f), emission: 0.1f);
        for (var i = 0; i < 6; i++)
        {
            var x = -90f + (i * 36f) + (float)(rnd.NextDouble() * 10.0);
            var h = 11f + (float)(rnd.NextDouble() * 8.0);
            Prim(e, root, "Mountain", PrimitiveMesh.Cone, rock, new Vector3(x, h / 2f - 2f, 150f), new Vector3(h * 2.6f, h, h));
            Prim(e, root, "Snowcap", PrimitiveMesh.Cone, snow, new Vector3(x, h - 2f - (h * 0.1f), 150f - (h * 0.06f)), new Vector3(h * 0.5f, h * 0.22f, h * 0.24f));
        }

        var cloud = Mat("Cloud", new Color(1f, 1f, 1f), emission: 0.35f);
        for (var i = 0; i < 7; i++)
        {
            var c = e.Create("Cloud", root);
            c.Transform.LocalPosition = new Vector3(-48f + (i * 16f) + (float)(rnd.NextDouble() * 6.0), 18f + (float)(rnd.NextDouble() * 7.0), 60f + (float)(rnd.NextDouble() * 20.0));
            for (var k = 0; k < 3; k++)
            {
                var s = 4f + (float)(rnd.NextDouble() * 3.0);
                Prim(e, c.Transform, "Puff", PrimitiveMesh.Sphere, cloud, new Vector3((k - 1) * 3.2f, k == 1 ? 1.2f : 0f, 0f), new Vector3(s * 1.4f, s, s));
            }
        }
    }
}
