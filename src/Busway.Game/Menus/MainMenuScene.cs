/*
 * Builds the start screen as a tree of UI objects and wires its buttons to `MainMenu` and
 * `ScreenFlow`. `Build` makes the hidden root of the main panel first, then the quit question,
 * then the main panel's content, whose Quit button needs that question, and last the notice. The
 * helpers store the picture frame, name text and balance text in the `MainMenu` component, and its
 * `OnStart` fills them from the store once the panel is shown. Moves to other screens go through
 * `flow.Enter`, while ads, links, steering and quitting go through the menu's own handlers.
 */
using Busway.Game.Common;
using Busway.Game.Profile;
using Busway.Game.Screens;
using Busway.Game.Settings;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Menus;

/// <summary>
/// The start screen: the first-run notice (<see cref="ProfileCheck"/>'s claim panel) and the main
/// panel with the main menu. The main panel starts hidden, so the main menu (and its first-run
/// coin grant) starts only once the notice has been accepted.
/// </summary>
public static class MainMenuScene
{
    public const string PlayLabel = "Play";
    public const string GarageLabel = "Garage";
    public const string ProfileLabel = "Profile";
    public const string SettingsLabel = "Settings";
    /// <summary>
    /// Plain text only: the sum paid is `MainMenu.RewardCoins`, and the reward panel has its own
    /// `RewardEarnedText`, so the three have to change together.
    /// </summary>
    public const string RewardLabel = "+500 coins";
    public const string InterstitialLabel = "Show ad";
    public const string RateLabel = "Rate us";
    public const string MoreGamesLabel = "More";
    public const string QuitLabel = "Quit";
    public const string AcceptLabel = "Accept and continue";
    public const string YesLabel = "Yes, quit";
    public const string NoLabel = "No";
    public const string WheelLabel = "Wheel";
    public const string ArrowsLabel = "Arrows";
    public const string TiltLabel = "Tilt";
    /// <summary>
    /// Opened through `MainMenu.Ad`, which refuses and logs an address that is not absolute https,
    /// so a replacement must keep that scheme.
    /// </summary>
    public const string MoreGamesLink = "https://games.busway.example/more";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.MainMenu, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var canvas = MenuLook.Screen(engine, "Main Menu");
        var flow = ScreenFlow.Of(engine);

        var mainpnl = UiFactory.Container(canvas, "Main Panel", Placement.Fill).SceneObject;
        // Hidden before the component is added, so `MainMenu.OnStart` cannot run while its
        // `profil`, `companyname` and `TOTALBALNCE` fields are still null; it skips null fields
        // silently, which would leave the card and balance blank.
        mainpnl.SetActive(false);
        var menu = mainpnl.AddComponent(new MainMenu());
        menu.butonaclick = mainpnl.AddComponent(new AudioSource { Clip = MenuSounds.Click });

        // Built after the main panel's root, so it draws over it.
        var quit = BuildQuitPanel(canvas, menu);
        var play = BuildMainPanel(engine, mainpnl.GetComponent<RectTransform>()!, menu, flow, quit);
        // Made after the other two panels, so it covers both. The accept button comes back without
        // an action because its handler belongs to `ProfileCheck`, which can only be made once
        // this panel exists.
        var claimpanel = BuildNotice(engine, canvas, out var accept);
        // The gate lives on an object of its own: placed on the main panel it would be hidden
        // along with the panel it has to reveal.
        var gate = engine.Create("ProfileCheck").AddComponent(new ProfileCheck { claimpanel = claimpanel, mainpnl = mainpnl });
        accept.OnClick.AddListener(gate.acceptpermission);

        // Esc or B on the main panel asks whether to quit; on the question it says no.
        var focus = MenuLook.Focus(engine, "Main Menu", () =>
        {
            // Without this check, Esc during the notice would open the quit question underneath
            // it, out of sight.
            if (claimpanel.ActiveSelf)
            {
                return;
            }

            // One key both opens and closes: with the question hidden it shows it, and with it
            // showing it hides it, just as the No button does.
            quit.SetActive(!quit.ActiveSelf);
        });
        focus.First = play;
        focus.Dialogs.Add(quit.GetComponent<Panel>()!);
    }

    /// <summary>
    /// Fills the main panel and returns the Play button, which `Build` makes the first focus. Each
    /// button gets its own action when it is made; the click sound and the banner swap are attached
    /// afterwards in loops, so a new button must be added to the right arrays to have them.
    /// </summary>
    private static Button BuildMainPanel(Engine engine, RectTransform panel, MainMenu menu, ScreenFlow flow, SceneObject quitPanel)
    {
        Action click = menu.clicksound;
        var card = BuildDriverCard(panel, menu, flow);
        var reward = BuildCoinCorner(panel, menu);
        BuildHeading(panel);

        // Play in the middle of the screen, the other screens in a row centred under it.
        var play = MenuLook.IconButton(panel, "Play Button", PlayLabel, "icon:play", Placement.Center(380f, 88f), () => flow.Enter(SceneNames.LevelSelection), MenuLook.Play, 44f);
        // The length must match the three `Add` calls below: three buttons of 230 and two gaps of
        // 20 make 730, which is centred as a block. A fourth button needs the count raised, or the
        // row sits off centre.
        var screens = UiStack.Horizontal(new UiPadding(0f, 200f, 0f, 0f), spacing: 20f, alignment: StackAlignment.Center, justify: StackAlignment.Center, length: UiStack.LengthOf(3, 230f, 20f));
        var garage = MenuLook.IconButton(panel, "Garage Button", GarageLabel, "icon:bus", screens.Add(230f, 66f), () => flow.Enter(SceneNames.Garage), MenuLook.Action);
        var profile = MenuLook.IconButton(panel, "Profile Button", ProfileLabel, "icon:person", screens.Add(230f, 66f), () => flow.Enter(SceneNames.Profile), MenuLook.Action);
        var settings = MenuLook.IconButton(panel, "Settings Button", SettingsLabel, "icon:gear", screens.Add(230f, 66f), () => flow.Enter(SceneNames.Settings), MenuLook.Action);

        var modeButtons = BuildSteering(engine, panel, menu);
        var (rate, more, inter, quit) = BuildLinks(panel, menu, quitPanel);

        foreach (var b in new[] { card, reward, play, garage, profile, settings, rate, more, inter, quit })
        {
            b.OnClick.AddListener(click);
        }

        // Leaving for another screen trades the menu's top banner for the bottom one, so no
        // banner covers the other screens' titles; the menu's start puts the top one back.
        foreach (var b in new[] { card, play, garage, profile, settings })
        {
            b.OnClick.AddListener(menu.butomleft);
        }

        // The steering buttons get the sound but not the banner swap, since pressing one stays on
        // this screen.
        foreach (var (b, _) in modeButtons)
        {
            b.OnClick.AddListener(click);
        }

        return play;
    }

    // The driver card: picture, stored name; pressing it opens the profile.
    private static Button BuildDriverCard(RectTransform panel, MainMenu menu, ScreenFlow flow)
    {
        var card = UiFactory.Button(panel, "Driver Card", null, Placement.At(UiAnchor.TopLeft, 24f, 20f, 380f, 112f), () => flow.Enter(SceneNames.Profile), MenuLook.Card);
        var cardRow = UiStack.Horizontal(new UiPadding(12f, 0f, 12f, 0f), alignment: StackAlignment.Center);
        menu.profil = PictureFrame.Create(card, "profil", cardRow.Add(88f, 88f), DriverPictures.Count, DriverPictures.Draw);
        // The text column starts at 12 (padding) + 88 (picture) + 16 (gap) = 116 from the card's
        // left edge. The hint below repeats 116 in a stack of its own, counted from the bottom, so
        // a change to the picture size must be made there too.
        var words = cardRow.Column(250f, gap: 16f);
        words.Skip(18f);
        UiFactory.Text(card, "Driver Caption", "Driver", words.Add(250f, 30f), 22f, MenuLook.Muted, TextAlignment.Left);
        menu.companyname = UiFactory.Text(card, "companyname", string.Empty, words.Add(250f, 44f), 32f, Color.White, TextAlignment.Left);
        menu.companyname.Bold = true;
        UiFactory.Text(card, "Driver Hint", "Edit profile", UiStack.Vertical(new UiPadding(116f, 0f, 0f, 10f), fromEnd: true).Add(250f, 26f), 18f, MenuLook.Gold, TextAlignment.Left);
        return card;
    }

    // The balance and the coin bonus in the top right corner, counted from the right.
    private static Button BuildCoinCorner(RectTransform panel, MainMenu menu)
    {
        var corner = UiStack.Horizontal(new UiPadding(0f, 34f, 24f, 0f), spacing: 12f, fromEnd: true);
        // The slot is taken before the pill's because the stack counts from the right: the button
        // ends 24 from the edge, and the pill ends 24 + 200 + 12 = 236 from it.
        var rewardAt = corner.Add(200f, 60f);
        menu.TOTALBALNCE = MenuLook.CoinPill(panel, "Coins", corner.Add(190f, 60f));
        // Pressing it pays nothing by itself: `rewardCoin` requests the ad and sets the reward
        // tag, and the coins come later through `doublecoins`, which also refreshes the balance
        // text.
        return MenuLook.IconButton(panel, "Reward Button", RewardLabel, "icon:coin", rewardAt, menu.rewardCoin, new Color(0.85f, 0.55f, 0.1f), 24f);
    }

    private static void BuildHeading(RectTransform panel)
    {
        var heading = UiStack.Vertical(new UiPadding(0f, 130f, 0f, 0f), alignment: StackAlignment.Center);
        var title = UiFactory.Text(panel, "Title", SplashScene.Title, heading.Add(800f, 120f), 108f, Color.White);
        title.Bold = true;
        // The negative gap lifts the subtitle into the title's tall box: 130 + 120 - 12 puts its
        // top at 238 instead of 250.
        UiFactory.Text(panel, "Subtitle", SplashScene.Subtitle, heading.Add(800f, 40f, gap: -12f), 32f, MenuLook.Gold);
    }

    // The steering mode of the bus, as the vehicle controller offers it.
    private static List<(Button Button, int Mode)> BuildSteering(Engine engine, RectTransform panel, MainMenu menu)
    {
        var steer = UiFactory.Panel(panel, "Steering", Placement.At(UiAnchor.BottomLeft, 24f, -90f, 470f, 118f), MenuLook.Card, cornerRadius: 18f);
        UiFactory.Text(steer, "Steering Caption", "Steering", UiStack.Vertical(new UiPadding(18f, 8f, 18f, 0f)).Add(300f, 32f), 24f, MenuLook.Muted, TextAlignment.Left);
        var modeRow = UiStack.Horizontal(new UiPadding(16f, 0f, 16f, 14f), spacing: 12f, alignment: StackAlignment.End);
        var modes = new (string Label, int Mode, Action Set)[]
        {
            (WheelLabel, ControlModeSetting.SteeringWheel, menu.SettingSteeringWheelButton),
            (ArrowsLabel, ControlModeSetting.TouchButtons, menu.SettingArrowControlButton),
            (TiltLabel, ControlModeSetting.Gyro, menu.SettingGyroControlButton),
        };
        var modeButtons = new List<(Button Button, int Mode)>();
        // Colours the buttons from the mode in force, not from the one pressed, so the highlight
        // cannot differ from the setting. A mode that matches none of the three leaves them all
        // quiet.
        void Mark()
        {
            var current = MenuServices.ControlMode(engine).MobileControlMode;
            foreach (var (b, m) in modeButtons)
            {
                b.TargetGraphic!.Color = m == current ? MenuLook.Play : MenuLook.Quiet;
            }
        }

        for (var i = 0; i < modes.Length; i++)
        {
            var (label, mode, set) = modes[i];
            var b = UiFactory.Button(steer, label + " Button", label, modeRow.Add(138f, 56f), set, MenuLook.Quiet, 24f);
            // Attached after `set`, because `Mark` reads the mode back: run before it, the
            // highlight would show the previous choice.
            b.OnClick.AddListener(Mark);
            modeButtons.Add((b, mode));
        }

        // Shows the current mode before any press; it has to follow the loop, as `Mark` only
        // colours buttons already in the list.
        Mark();
        return modeButtons;
    }

    // The small buttons along the bottom right, counted from the right (Quit in the corner).
    private static (Button Rate, Button More, Button Inter, Button Quit) BuildLinks(RectTransform panel, MainMenu menu, SceneObject quitPanel)
    {
        var links = UiStack.Horizontal(new UiPadding(0f, 0f, 24f, 104f), spacing: 8f, alignment: StackAlignment.End, fromEnd: true);
        // Slots are handed out from the right, so the order here is the reverse of the order on
        // screen. The right edges lie 24, 206, 388 and 570 from the panel's edge, each 174 + 8
        // further in.
        var (quitAt, interAt, moreAt, rateAt) = (links.Add(174f, 60f), links.Add(174f, 60f), links.Add(174f, 60f), links.Add(170f, 60f));
        var rate = MenuLook.IconButton(panel, "Rate Button", RateLabel, "icon:star", rateAt, menu.Rateus, MenuLook.Quiet, 24f);
        var more = MenuLook.IconButton(panel, "More Games Button", MoreGamesLabel, "icon:heart", moreAt, () => menu.Ad(MoreGamesLink), MenuLook.Quiet, 24f);
        var inter = MenuLook.IconButton(panel, "Interstitial Button", InterstitialLabel, "icon:play", interAt, menu.inter, MenuLook.Quiet, 24f);
        var quit = MenuLook.IconButton(panel, "Quit Button", QuitLabel, "icon:close", quitAt, null, MenuLook.Danger, 24f);
        // Only opens the question; the game ends through `menu.yes` on the Yes button.
        quit.OnClick.AddListener(() => quitPanel.SetActive(true));
        return (rate, more, inter, quit);
    }

    /// <summary>
    /// Returns the full-screen dim layer, not the card, so that one `SetActive` shows or hides the
    /// whole question. It starts hidden.
    /// </summary>
    private static SceneObject BuildQuitPanel(Canvas canvas, MainMenu menu)
    {
        var dim = UiFactory.Panel(canvas, "Quit Panel", Placement.Fill, new Color(0f, 0f, 0f, 0.6f), modal: true);
        var card = UiFactory.Panel(dim, "Quit Card", Placement.Center(560f, 260f), MenuLook.Card, cornerRadius: 24f);
        var lines = UiStack.Vertical(new UiPadding(0f, 30f, 0f, 0f), spacing: 2f, alignment: StackAlignment.Center);
        var q = UiFactory.Text(card, "Question", "Leave Busway?", lines.Add(500f, 60f), 40f, Color.White);
        q.Bold = true;
        UiFactory.Text(card, "Question Note", "Your progress is kept.", lines.Add(500f, 36f), 24f, MenuLook.Muted);

        // Yes on the left, No on the right; No is made first: the focus lands on it, so Enter on
        // the question never quits by accident.
        var answers = UiStack.Horizontal(new UiPadding(0f, 0f, 0f, 28f), spacing: 40f, alignment: StackAlignment.End, justify: StackAlignment.Center, length: UiStack.LengthOf(2, 220f, 40f));
        var (yesAt, noAt) = (answers.Add(220f, 64f), answers.Add(220f, 64f));
        UiFactory.Button(card, "No Button", NoLabel, noAt, () => dim.SceneObject.SetActive(false), MenuLook.Action, 28f);
        UiFactory.Button(card, "Yes Button", YesLabel, yesAt, menu.yes, MenuLook.Danger, 28f);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    /// <summary>
    /// Builds the first-run notice and leaves it active; `ProfileCheck` receives it together with
    /// the main panel.
    /// </summary>
    private static SceneObject BuildNotice(Engine engine, Canvas canvas, out Button accept)
    {
        var dim = UiFactory.Panel(canvas, "claimpanel", Placement.Fill, new Color(0.02f, 0.03f, 0.08f, 0.7f), modal: true);
        var card = UiFactory.Panel(dim, "Notice Card", Placement.Center(820f, 520f), MenuLook.Card, cornerRadius: 26f);
        var rows = UiStack.Vertical(new UiPadding(0f, 26f, 0f, 26f), spacing: 6f, alignment: StackAlignment.Center);
        var head = UiFactory.Text(card, "Notice Title", "Welcome to Busway", rows.Add(760f, 56f), 42f, Color.White);
        head.Bold = true;
        // A store without a file has a null `FilePath` and gets the memory-only text. For a root
        // path `GetDirectoryName` returns null, and the path itself is shown.
        var folder = engine.Store.FilePath is { } path ? Path.GetDirectoryName(path) ?? path : "memory only (nothing is written to disk)";
        string[] lines =
        [
            "Busway keeps your progress and settings on this computer: coins, buses, levels, your driver profile and the volumes.",
            "The game shows ads from its own house network: banners, full-screen ads, and rewarded ads you choose to watch for coins.",
            "Nothing you do here is sent to anyone.",
            "Your data folder: " + folder,
        ];
        // Four lines of 74 with three gaps of 6 take 314, below 82 of padding and title. The
        // accept button's top is at 520 - 26 - 70 = 424, so a fifth line would run into it.
        for (var i = 0; i < lines.Length; i++)
        {
            // Index 3 is the data folder line, picked out in gold; a line inserted before it
            // shifts that index.
            var t = UiFactory.Text(card, "Notice Line " + i, lines[i], rows.Add(740f, 74f, gap: i == 0 ? 18f : null), 24f, i == 3 ? MenuLook.Gold : MenuLook.Muted, TextAlignment.Left);
            t.Wrap = true;
        }

        // Placed by a stack of its own counted from the card's bottom, so changes to the lines
        // above do not move it.
        accept = MenuLook.IconButton(card, "Accept Button", AcceptLabel, "icon:check", UiStack.Vertical(new UiPadding(0f, 0f, 0f, 26f), alignment: StackAlignment.Center, fromEnd: true).Add(400f, 70f), null, MenuLook.Play, 30f);
        return dim.SceneObject;
    }
}
