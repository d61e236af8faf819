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

    /// <summary>
    /// Must be the first entry added: this class takes the number of levels as Count - 1 and passes
    /// 1 to Count - 1 as build indexes, which only fits while the start screen holds index 0.
    /// </summary>
    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    /// <summary>
    /// The order matters: the buttons are wired to the manager's methods, the level strip hangs on
    /// the canvas, and the cover needs both finished roots.
    /// </summary>
    internal static void Build(Engine engine, Scene scene)
    {
        ApplyLook(engine);

        // Its own root, because it moves itself out of this scene to outlive the loads.
        var manager = engine.Create("ManagerSave").AddComponent(new ManagerSave());

        // The camera, sun and scenery all hang under this one root, so a single entry in the
        // cover's list takes in the whole backdrop.
        var backdrop = engine.Create("Start Backdrop");
        BuildBackdrop(engine, backdrop.Transform);
        var (canvas, status, play) = BuildUi(engine, manager);
        // The list is empty when there are fewer than two levels; refreshing it then does nothing.
        var picker = BuildLevelSelect(engine, canvas, manager);

        var cover = engine.Create("Start Screen").AddComponent(new StartScreenCover());
        cover.Covered.Add(backdrop);
        cover.Covered.Add(canvas.SceneObject);
        // Progress can change and a level can set its own sky and fog while this screen is
        // covered, so everything that depends on them is redone on each showing.
        cover.OnShown = () =>
        {
            ApplyLook(engine);
            UpdateStatus(engine, status, play);
            UpdateLevelSelect(engine, picker);
        };
        // The first fill is done here directly, because the status text is built empty and the
        // level buttons are built without their won, open or locked look.
        UpdateStatus(engine, status, play);
        UpdateLevelSelect(engine, picker);
    }

    /// <summary>
    /// Writes to the engine's shared render settings, not to objects of this scene, so hiding the
    /// backdrop does not undo it and a later showing has to call it again.
    /// </summary>
    private static void ApplyLook(Engine engine)
    {
        var render = engine.Render;
        render.Sky = SkyMode.Normal;
        render.SkyTopColor = SkyTop;
        render.SkyHorizonColor = SkyHorizon;
        // The fog has the horizon's colour, so distant hills and mountains fade into the sky
        // instead of ending at a visible edge.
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
        // The catalogue counts this start screen too: four entries mean three levels.
        var levels = catalogue.Count - 1;
        // With no level to load, Play is switched off and the store is not read.
        if (levels <= 0)
        {
            status.Value = "No puzzle levels could be loaded.";
            // Each change of the text is followed by a refit, because the pill's width is worked
            // out from the text's length.
            FitStatusPill(status);
            play.Interactable = false;
            return;
        }

        // Runs again on later showings, so it has to undo a Play button switched off earlier.
        play.Interactable = true;
        var plural = levels == 1 ? "level" : "levels";
        // A missing key reads as 0, so a player with no save gets the introduction rather than an
        // offer to continue.
        if (engine.Store.GetInt(ManagerSave.HasGameStartedBeforeKey, 0) == 0)
        {
            status.Value = string.Create(CultureInfo.InvariantCulture, $"{levels} {plural} to clear. Fill every bus with passengers of its colour!");
            FitStatusPill(status);
            return;
        }

        // The stored number goes through LevelPlaces before it is shown. With the start screen at
        // index 0, the resulting build index is also the level's number; a missing key stands for
        // level 1.
        var index = LevelPlaces.BuildIndexOf(engine, engine.Store.GetInt(ManagerSave.LastSceneIndexKey, 1));

        // The trailing space joins the two sentences, as in "All 12 levels cleared! Continue with
        // level 3 of 12"; otherwise the prefix is empty.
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
        // A single level needs no choice, since Play already leads to it.
        if (levels <= 1)
        {
            return buttons;
        }

        const float size = 58f;
        const float gap = 10f;
        // Gaps lie only between buttons: five levels give 5 * 58 + 4 * 10 = 330. All buttons share
        // one row, so each further level adds 68.
        var total = (levels * size) + ((levels - 1) * gap);
        // The extra 28 of width leaves 14 at each end of the row. The extra 44 of height holds the
        // 24 high caption, its offset of 4 and the 10 under the buttons, with 6 to spare.
        var strip = UiFactory.Image(canvas, "Level Select", Placement.At(UiAnchor.Bottom, 0f, -162f, total + 28f, size + 44f), new Color(0.09f, 0.12f, 0.22f, 0.9f), "rounded", raycastTarget: false);
        var caption = UiFactory.Text(strip, "Caption", "Levels", Placement.At(UiAnchor.Top, 0f, 4f, 300f, 24f), 18f, new Color(1f, 0.84f, 0.42f));
        caption.Bold = true;
        for (var i = 1; i <= levels; i++)
        {
            // The click handler needs its own copy: a for loop's variable is shared by all its
            // lambdas, so capturing i would make each button ask for levels + 1.
            var index = i;
            // Centre of button i, measured from the middle of the strip. With five levels the
            // first is at -165 + 29 = -136, the third at 0 and the fifth at 136.
            var x = -(total / 2f) + (size / 2f) + ((i - 1) * (size + gap));
            var button = UiFactory.Button(strip, "Level " + i, i.ToString(CultureInfo.InvariantCulture), Placement.At(UiAnchor.Bottom, x, -10f, size, size), () => manager.LoadLevel(index), fontSize: 28f);

            // Locked levels read as locked, not as see-through.
            button.DisabledTint = new Color(0.8f, 0.8f, 0.8f);
            // The star is only the starting sprite; UpdateLevelSelect swaps it for a lock or hides
            // the mark.
            var mark = UiFactory.Image(button, "Mark", Placement.At(UiAnchor.TopRight, 6f, -6f, 24f, 24f), new Color(1f, 0.8f, 0.2f), "icon:star", raycastTarget: false);
            buttons.Add((index, button, mark));
        }

        return buttons;
    }

    /// <summary>
    /// Gives each button one of three looks: won is green with a star, open but not won has the
    /// normal button colour and no mark, locked is grey with a lock.
    /// </summary>
    private static void UpdateLevelSelect(Engine engine, List<(int BuildIndex, Button Button, Image Mark)> picker)
    {
        foreach (var (index, button, mark) in picker)
        {
            var won = PuzzleProgress.IsWon(engine, index);
            var open = PuzzleProgress.IsUnlocked(engine, index);
            // Only the unlocked state decides whether a button can be pressed; being won affects
            // just its colour and mark.
            button.Interactable = open;
            if (button.TargetGraphic is { } face)
            {
                // Won is tested first, because a level can be both won and open.
                face.Color = won ? new Color(0.2f, 0.62f, 0.32f) : open ? UiFactory.ButtonColor : new Color(0.32f, 0.34f, 0.4f);
            }

            // Hidden only for a level that is open and not yet won, which leaves its number plain.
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
        // Relies on the text being a direct child of the pill's image, as BuildUi makes it; under
        // any other parent the size is left alone.
        if (status.SceneObject.Transform.Parent?.SceneObject.GetComponent<Image>() is not { } pill)
        {
            return;
        }

        // The 48 covers the text's 16 inset on both sides plus 16 of slack. "Continue with level 3
        // of 12" has 27 characters, so 27 * 10.8 + 48 = 339.6; the cap takes over from 107
        // characters.
        var width = MathF.Min(1200f, (status.Value.Length * StatusCharWidth) + 48f);
        // Only the width changes; the height stays as BuildUi set it.
        pill.RectTransform.SizeDelta = new Vector2(width, pill.RectTransform.SizeDelta.Y);
    }

    /// <summary>
    /// Returns the three parts that are needed later: the canvas for the level strip and the cover,
    /// the status text and Play for UpdateStatus.
    /// </summary>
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
            // Six bars fill the card evenly: the last starts at 40 + 5 * 82 = 450 and ends at 520,
            // leaving the same 40 as on the left of the 560 wide card. A seventh would run past
            // its edge.
            UiFactory.Image(card, "Colour " + i, Placement.At(UiAnchor.TopLeft, 40f + (i * 82f), 152f, 70f, 12f), Palette[i], "rounded", raycastTarget: false);
        }

        var play = UiFactory.Button(canvas, "Play Button", PlayLabel, Placement.At(UiAnchor.Bottom, 0f, -62f, 290f, 82f), manager.LoadAppropriateScene, new Color(0.2f, 0.68f, 0.34f), fontSize: 44f);
        UiFactory.Image(play, "Play Icon", Placement.At(UiAnchor.Left, 34f, 0f, 40f, 40f), Color.White, "icon:play", raycastTarget: false);
        // The width of 360 is provisional; the first UpdateStatus replaces it.
        var statusPill = UiFactory.Image(canvas, "Status Pill", Placement.At(UiAnchor.Bottom, 0f, -8f, 360f, 40f), new Color(0.09f, 0.12f, 0.22f, 0.72f), "rounded", raycastTarget: false);
        // Stretched to the pill with insets of 16, so resizing the pill resizes the text's box
        // with it.
        var status = UiFactory.Text(statusPill, "Status", string.Empty, Placement.Stretch(16f, 0f, 16f, 0f), 22f, Color.White);
        status.Bold = true;
        return (canvas, status, play);
    }

    // ---- backdrop ------------------------------------------------------------------------

    /// <summary>The backdrop's file beside the program.</summary>
    public static string BackdropPath => Path.Combine(AppContext.BaseDirectory, "Content", "Puzzle", "Start", "backdrop.json");

    // The scene brings the puzzle's colours (the passengers' shirts, the shelter's roof) and makes the buses.
    private static readonly string[] Provided = [.. Enumerable.Range(0, Palette.Length).Select(i => "Passenger Shirt " + i), "Shelter Roof"];

    private static readonly Dictionary<string, string[]> Needs = new() { ["bus"] = ["colour:0..5"] };

    // Read once a run: the shipped file does not change while the game runs.
    private static readonly Lazy<(SceneSet? Set, ContentError? Error)> Backdrop = new(() =>
    {
        try
        {
            return (SceneSetReader.Load(BackdropPath, Provided, Needs), null);
        }
        catch (ContentException e)
        {
            return (null, e.Error);
        }
    });

    private static void BuildBackdrop(Engine e, Transform root)
    {
        var cam = e.Create("Start Camera", root);
        // Not tagged "MainCamera": a level loaded over this screen must win the main-camera
        // lookup even in the frame before this camera is hidden.
        cam.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.3f, FarClip = 300f, Depth = -1f });
        cam.AddComponent(new BackdropDrift { Focus = new Vector3(0f, 1.6f, 5.5f), Offset = new Vector3(0f, 6.4f, -17.5f) });

        var sun = e.Create("Start Sun", root);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 32f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.93f, 0.8f), Intensity = 1f });

        // The stop, the board of waiting passengers and the country round them are data; the
        // buses at the stop are made here, in the puzzle's colours.
        var (set, error) = Backdrop.Value;
        if (set is null)
        {
            e.Log.Error($"Start screen backdrop left out: {error}");
            return;
        }

        var colours = new Dictionary<string, Material>(StringComparer.Ordinal) { ["Shelter Roof"] = new Material("Shelter Roof", Palette[5]) { OutlineWidth = 0.03f } };
        for (var i = 0; i < Palette.Length; i++)
        {
            colours["Passenger Shirt " + i] = new Material("Passenger Shirt " + i, Palette[i]) { OutlineWidth = 0.02f };
        }

        SceneSetBuilder.Build(e, set, root, colours, (entry, parent) =>
        {
            var bus = VehicleBuilder.CreateBus(e, entry.Name, Palette[(int)entry.Value("colour")], parent);
            if (entry.Values.GetValueOrDefault("doorsOpen") == 1f)
            {
                bus.GetComponent<VehicleModel>()!.OpenDoors();
            }

            return bus;
        });
    }
}
