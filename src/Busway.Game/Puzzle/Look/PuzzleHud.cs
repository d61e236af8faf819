/*
 * Builds a puzzle level's whole screen in one pass under a single canvas and hands back the pieces
 * the caller needs afterwards. Build calls one helper per area; each creates its widgets and,
 * where they change during play, adds a component to the canvas object that holds references to
 * them and refreshes them. The result panels come last and share two things made just before them:
 * the PanelDims component that shows their dims, and the dictionary that collects title and
 * message texts by key. Nothing here runs per frame; later changes come from those components, the
 * button callbacks and whoever holds the returned Parts.
 */
using System.Numerics;
using Busway.Game.Audio;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// The level's screen: the countdown, the bus queue, the symbol toggle, the timer's
/// introduction and the complete, fail and time-out panels (hidden until needed).
/// </summary>
internal static class PuzzleHud
{
    public const string SymbolsOnLabel = "Symbols: on";
    public const string SymbolsOffLabel = "Symbols: off";
    public const string IntroButtonLabel = "Got it";

    private static readonly Color Ink = new(0.12f, 0.13f, 0.17f);
    private static readonly Color Card = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Shade = new(0.04f, 0.05f, 0.08f, 0.62f);
    /// <summary>
    /// Besides colouring the pills, this is handed to CountdownDisplay as the colour to return to
    /// when the warning ends, so the countdown matches its neighbours again.
    /// </summary>
    private static readonly Color Pill = new(0.07f, 0.08f, 0.12f, 0.72f);
    /// <summary>
    /// Lighter than Shade (0.4 opaque against 0.62), because the waiting slots flash behind the
    /// fail panel and have to stay readable through the dim.
    /// </summary>
    private static readonly Color FailShade = new(0.04f, 0.05f, 0.08f, 0.4f);

    /// <summary>
    /// Used for both the first label and the label after a press, so the two cannot drift apart.
    /// </summary>
    public static string SymbolsText(bool on) => on ? SymbolsOnLabel : SymbolsOffLabel;

    /// <summary>
    /// The three result panels are inactive when this is returned, and activating one is enough to
    /// bring up its dim as well. Texts is keyed "complete", "fail", "timeOut" and "timerIntro"; the
    /// keys are case-sensitive.
    /// </summary>
    public sealed record Parts(
        SceneObject CompletePanel,
        SceneObject FailPanel,
        SceneObject TimeOutPanel,
        RectTransform TimerIntroPanel,
        Dictionary<string, (Text Title, Text Message)> Texts,
        Canvas Canvas);

    public static Parts Build(Engine engine, SceneObject root, PuzzleLevelData data, PuzzleHooks hooks, ManagerTimer timer, BusManager buses)
    {
        var canvasObject = engine.Create("Puzzle Canvas", root.Transform);
        canvasObject.AddComponent(new RectTransform());
        var canvas = canvasObject.AddComponent(new Canvas { SortOrder = 10 });

        // Pushes down only the two top corners, the level name and the bus queue. The countdown in
        // the middle keeps its fixed 14 units from the top edge.
        var top = hooks.TopClearance;
        BuildLevelName(canvas, data, top);
        BuildCountdown(canvasObject, canvas, data, timer);
        BuildBusQueue(canvasObject, canvas, data, buses, top);
        BuildSeatCounter(canvasObject, canvas, buses);
        BuildSymbolsToggle(engine, canvas);

        // Levels without feeders have no pipes to tap, so they get no hint.
        if (data.Feeders.Count > 0)
        {
            var hint = UiFactory.Image(canvas, "Feeder Hint", Placement.At(UiAnchor.Bottom, 0, -16, 480, 50), Pill, "rounded", raycastTarget: false);
            UiFactory.Text(hint, "Text", "Tap a pipe (or press Space): it drops a passenger", Placement.Stretch(14, 0, 14, 0), 21f, Color.White);
        }

        var texts = new Dictionary<string, (Text, Text)>(StringComparer.Ordinal);
        // Must exist before the first ResultPanel call, since each call registers its panel and
        // dim here. It sits on the canvas object, which stays active while the panels are switched
        // on and off.
        var dims = canvasObject.AddComponent(new PanelDims());
        var introFrame = BuildTimerIntro(canvas, data, timer, texts);

        // A caller can replace the level's own completion text through the hooks; the fail and
        // time-out texts come straight from the level data.
        var complete = ResultPanel(engine, canvas, data, texts, dims, "Complete Panel", hooks.CompleteText ?? data.Panels.Complete, "icon:star", new Color(1f, 0.76f, 0.15f), SoundClips.WinJingle, "complete",
            (hooks.NextLabel, hooks.Next, "Next"), (hooks.HomeLabel, hooks.Home, "Home"));
        var fail = ResultPanel(engine, canvas, data, texts, dims, "Fail Panel", data.Panels.Fail, "icon:close", new Color(0.9f, 0.3f, 0.28f), SoundClips.FailSting, "fail",
            (hooks.RetryLabel, hooks.Retry, "Retry"), (hooks.HomeLabel, hooks.Home, "Home"));
        // Each time the fail panel is enabled it starts from zero scale and grows to full size.
        // The dim is a sibling of the panel, so it covers the whole screen from the start.
        fail.AddComponent(new PanelPopIn());
        // Shares the fail sound and buttons, but its key is not "fail", so it gets the centred
        // card and the darker shade.
        var timeOut = ResultPanel(engine, canvas, data, texts, dims, "Time Out Panel", data.Panels.TimeOut, "icon:clock", new Color(0.95f, 0.55f, 0.15f), SoundClips.FailSting, "timeOut",
            (hooks.RetryLabel, hooks.Retry, "Retry"), (hooks.HomeLabel, hooks.Home, "Home"));

        return new Parts(complete, fail, timeOut, introFrame, texts, canvas);
    }

    // Top left: the level's name.
    private static void BuildLevelName(Canvas canvas, PuzzleLevelData data, float top)
    {
        // Offsets run right and down from the anchor, which is why items anchored at the right or
        // bottom edge take negative ones.
        var namePill = UiFactory.Image(canvas, "Level Name", Placement.At(UiAnchor.TopLeft, 18, top + 16, 360, 52), Pill, "rounded", raycastTarget: false);
        var name = UiFactory.Text(namePill, "Text", data.Name, Placement.Stretch(18, 0, 12, 0), 26f, Color.White, TextAlignment.Left);
        name.Bold = true;
    }

    // Top centre: the countdown.
    private static void BuildCountdown(SceneObject canvasObject, Canvas canvas, PuzzleLevelData data, ManagerTimer timer)
    {
        var clockPill = UiFactory.Image(canvas, "Countdown", Placement.At(UiAnchor.Top, 0, 14, 190, 62), Pill, "rounded", raycastTarget: false);
        UiFactory.Image(clockPill, "Clock", Placement.At(UiAnchor.Left, 14, 0, 38, 38), Color.White, "icon:clock", raycastTarget: false);
        // Rounds up exactly as CountdownDisplay does, so the text does not jump on the first
        // update: 89.2 seconds becomes 90 and reads "1:30".
        var clockText = UiFactory.Text(clockPill, "Text", CountdownDisplay.Format((int)MathF.Ceiling(data.Timer.TimeRemaining)), Placement.Stretch(58, 0, 12, 0), 36f, Color.White);
        clockText.Bold = true;
        var countdown = canvasObject.AddComponent(new CountdownDisplay { Timer = timer, Label = clockText, Pill = clockPill, PillColor = Pill });

        // The warning's red bands along the screen's edges (drawn first: under everything else).
        foreach (var (edgeName, place) in new[]
        {
            ("Warning Edge Top", new Placement(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 18f))),
            ("Warning Edge Bottom", new Placement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 18f))),
            ("Warning Edge Left", new Placement(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(18f, 0f))),
            ("Warning Edge Right", new Placement(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(18f, 0f))),
        })
        {
            // The clear colour is only a start. AddEdge hides the band, and CountdownDisplay sets
            // its red, with an opacity between 0.2 and 0.55, while the warning runs.
            countdown.AddEdge(UiFactory.Image(canvas, edgeName, place, Color.Clear, null, raycastTarget: false));
        }
    }

    // Top right: the bus queue, the current bus and the ones still to come.
    private static void BuildBusQueue(SceneObject canvasObject, Canvas canvas, PuzzleLevelData data, BusManager buses, float top)
    {
        // One bus still gets three tiles, and ten buses get seven, so the number of tiles can
        // differ from the number of buses in the level.
        var tiles = Math.Clamp(data.Buses.Count, 3, 7);
        // Each tile takes 46 units plus 24 for margins, but never less than 270 in all: five tiles
        // would need 254 and get 270, while seven get 346.
        var queueWidth = MathF.Max(24f + (tiles * 46f), 270f);
        var queue = UiFactory.Image(canvas, "Bus Queue", Placement.At(UiAnchor.TopRight, -18, top + 14, queueWidth, 106), Pill, "rounded", raycastTarget: false);
        var seats = UiFactory.Text(queue, "Seats", string.Empty, Placement.At(UiAnchor.Bottom, 0, -4, queueWidth - 20, 24), 19f, Color.White);
        var display = canvasObject.AddComponent(new BusQueueDisplay { Buses = buses, SeatsLabel = seats });
        for (var i = 0; i < tiles; i++)
        {
            // The ring and the tile share a centre, so the current bus sits in the middle of its ring.
            var x = 14f + (i * 46f);
            // The 48-unit ring starts 5 units before the 38-unit tile on both axes, which puts
            // both centres at x + 19 across and 29 down. Change one size and the offset has to
            // change with it.
            var ring = UiFactory.Image(queue, $"Bus {i} Ring", Placement.At(UiAnchor.TopLeft, x - 5, 5, 48, 48), Color.White, "rounded", raycastTarget: false);
            var tile = UiFactory.Image(queue, $"Bus {i}", Placement.At(UiAnchor.TopLeft, x, 10, 38, 38), Color.Gray, "rounded", raycastTarget: false);
            var icon = UiFactory.Image(tile, "Symbol", Placement.Center(24, 24), Color.White, null, raycastTarget: false);
            // Starts 4 units left of the tile and is 46 wide, so its centre is also x + 19 and the
            // number stands under its tile.
            var capacity = UiFactory.Text(queue, $"Bus {i} Seats", string.Empty, Placement.At(UiAnchor.TopLeft, x - 4, 54, 46, 22), 18f, Color.White);
            capacity.Bold = true;
            // Tiles are handed over from left to right, so the order of these calls is the order
            // on screen.
            display.AddTile(tile, icon, ring, capacity);
        }
    }

    // Over the bus at the stop: its seats filling.
    private static void BuildSeatCounter(SceneObject canvasObject, Canvas canvas, BusManager buses)
    {
        var counterPill = UiFactory.Image(canvas, "Bus Seat Counter", Placement.At(UiAnchor.TopLeft, 0, 0, 84, 40), new Color(0.07f, 0.08f, 0.12f, 0.85f), "rounded", raycastTarget: false);
        var counterText = UiFactory.Text(counterPill, "Text", string.Empty, Placement.Stretch(4, 0, 4, 0), 26f, Color.White);
        counterText.Bold = true;
        // The component lives on the canvas object and not on the pill, so hiding the pill below
        // does not switch off the code that works with it.
        canvasObject.AddComponent(new BusSeatCounter { Buses = buses, Pill = counterPill.RectTransform, Label = counterText });
        counterPill.SceneObject.SetActive(false);
    }

    // Bottom left: colour symbols on or off (stored, so it holds for every level after).
    private static void BuildSymbolsToggle(Engine engine, Canvas canvas)
    {
        var symbolsOn = ColorSymbol.SymbolsOn(engine);
        Text? symbolsLabel = null;
        Image? symbolsIcon = null;
        var symbols = UiFactory.Button(canvas, "Symbols Button", null, Placement.At(UiAnchor.BottomLeft, 18, -16, 236, 54), () =>
        {
            // Reads the stored setting again at each press instead of using symbolsOn, which only
            // holds the value from when the screen was built.
            var on = !ColorSymbol.SymbolsOn(engine);
            ColorSymbol.SetSymbolsOn(engine, on);
            symbolsLabel!.Value = SymbolsText(on);
            symbolsIcon!.Sprite = on ? "icon:check" : "icon:close";
        }, Pill);
        // The icon and label are children of the button, so they can only be made after it. The
        // press handler captures the variables, not their values, and so finds them filled by the
        // time anyone can press.
        symbolsIcon = UiFactory.Image(symbols, "Icon", Placement.At(UiAnchor.Left, 14, 0, 30, 30), Color.White, symbolsOn ? "icon:check" : "icon:close", raycastTarget: false);
        symbolsLabel = UiFactory.Text(symbols, "Text", SymbolsText(symbolsOn), Placement.Stretch(54, 0, 10, 0), 23f, Color.White, TextAlignment.Left);
    }

    // The timer's introduction waits just below the bottom edge at the right; the timer slides
    // it up the first time (its top then stands 250 units above the bottom edge). The card is
    // kept narrow (292 wide, left edge at x 970) because the widest boards (seven columns,
    // framed close) reach x 925 at their bottom row, and a wider card hid passengers there.
    // The card sits in a frame that takes no presses.
    private static RectTransform BuildTimerIntro(Canvas canvas, PuzzleLevelData data, ManagerTimer timer, Dictionary<string, (Text, Text)> texts)
    {
        // Anchored to the bottom right corner by its own top right corner, with its top 176 units
        // below the screen's edge. The frame is what gets returned, so moving it carries the card
        // along.
        var introFrame = UiFactory.Container(canvas, "Timer Intro", new Placement(Vector2.One, Vector2.One, new Vector2(1f, 0f), new Vector2(0f, 176f), new Vector2(310f, 176f)));
        // The 18-unit inset on the right is what turns the 310-wide frame into the 292-wide card
        // and keeps the card off the screen's edge.
        var intro = UiFactory.Panel(introFrame, "Card", Placement.Stretch(0, 0, 18, 0), Card, 18f);
        UiFactory.Image(intro, "Clock", Placement.At(UiAnchor.TopLeft, 16, 16, 44, 44), new Color(0.95f, 0.55f, 0.15f), "icon:clock", raycastTarget: false);
        var introTitle = UiFactory.Text(intro, "Title", data.Panels.TimerIntro.Title, Placement.At(UiAnchor.TopLeft, 70, 16, 208, 36), 26f, Ink, TextAlignment.Left);
        introTitle.Bold = true;
        var introMessage = UiFactory.Text(intro, "Message", data.Panels.TimerIntro.Message, Placement.At(UiAnchor.TopLeft, 18, 60, 256, 56), 19f, Ink, TextAlignment.Left);
        introMessage.Wrap = true;
        UiFactory.Button(intro, "Got It", IntroButtonLabel, Placement.At(UiAnchor.BottomRight, -14, -12, 130, 40), timer.TurnOffTimerIntroduceManager, fontSize: 20f);
        texts["timerIntro"] = (introTitle, introMessage);
        return introFrame;
    }

    /// <summary>
    /// Builds one hidden result panel and returns the object to activate when it is needed. The key
    /// does two jobs: it files the texts in the store, and the value "fail" selects the low card
    /// and light dim. Each button's role names its object and appears in the log, so neither
    /// depends on the label shown.
    /// </summary>
    private static SceneObject ResultPanel(Engine e, Canvas parent, PuzzleLevelData data, Dictionary<string, (Text, Text)> store, PanelDims dims, string panelName, PanelText text, string icon, Color accent, string clip, string key, params (string Label, Action? Action, string Role)[] buttons)
    {
        // The dim is a sibling drawn first, shown with the panel but never scaled with it.
        var failLike = key == "fail";
        var dim = UiFactory.Image(parent, panelName + " Dim", Placement.Fill, failLike ? FailShade : Shade, null, raycastTarget: false);
        // Fills the screen but is clear, because the darkness belongs to the dim. This is the
        // modal layer, while the dim takes no presses.
        var shade = UiFactory.Panel(parent, panelName, Placement.Fill, Color.Clear, modal: true);
        var panel = shade.SceneObject;
        panel.AddComponent(new AudioSource { Clip = clip, PlayOnEnable = true });

        // The fail card sits low, so the full slots it is about stay in view above it.
        var card = UiFactory.Panel(shade, "Card", failLike ? Placement.At(UiAnchor.Bottom, 0, -20, 640, 330) : Placement.Center(640, 380), Card, 24f);
        var badge = UiFactory.Image(card, "Badge", Placement.At(UiAnchor.Top, 0, -48, 104, 104), accent, "circle", raycastTarget: false);
        UiFactory.Image(badge, "Icon", Placement.Center(60, 60), Color.White, icon, raycastTarget: false);
        var title = UiFactory.Text(card, "Title", text.Title, Placement.At(UiAnchor.Top, 0, 74, 580, 56), 42f, Ink);
        title.Bold = true;
        var message = UiFactory.Text(card, "Message", text.Message, Placement.At(UiAnchor.Top, 0, 140, 560, 90), 24f, new Color(0.3f, 0.31f, 0.36f));
        message.Wrap = true;
        store[key] = (title, message);
        var width = 220f;
        var gap = 24f;
        // Centres the row of buttons. Two buttons take 2 × 220 + 24 = 464 units, which puts their
        // centres at -122 and 122; a single button lands on 0.
        var total = (buttons.Length * width) + ((buttons.Length - 1) * gap);
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, action, role) = buttons[i];
            var x = -(total / 2f) + (width / 2f) + (i * (width + gap));
            // The first button passed in is the main choice and gets the standard button colour;
            // those after it are grey, so the order of the arguments matters.
            var colour = i == 0 ? UiFactory.ButtonColor : new Color(0.45f, 0.47f, 0.53f);
            // A hook left null keeps its button on the card, and pressing it only writes a log
            // line.
            var run = action ?? (() => e.Log.Info($"Puzzle level \"{data.Name}\": the {role} button has nothing to do here."));
            UiFactory.Button(card, $"{role} Button", label, Placement.At(UiAnchor.Bottom, x, -28, width, 64), run, colour, 28f);
        }

        panel.SetActive(false);
        // Has to follow the SetActive(false) above: Add copies the panel's current state to the
        // dim, so a panel still active here would start with its dim showing.
        dims.Add(panel, dim.SceneObject);
        return panel;
    }
}
