using Busway.Game.Common;
using Busway.Game.Profile;
using Busway.Game.Screens;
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
    public const string MoreGamesLink = "https://games.busway.example/more";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.MainMenu, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var canvas = MenuLook.Screen(engine, "Main Menu");
        var flow = ScreenFlow.Of(engine);

        var mainpnl = UiFactory.Container(canvas, "Main Panel", Placement.Fill).SceneObject;
        mainpnl.SetActive(false);
        var menu = mainpnl.AddComponent(new MainMenu());
        menu.butonaclick = mainpnl.AddComponent(new AudioSource { Clip = MenuSounds.Click });

        // Built after the main panel's root, so it draws over it.
        var quit = BuildQuitPanel(canvas, menu);
        var play = BuildMainPanel(engine, mainpnl.GetComponent<RectTransform>()!, menu, flow, quit);
        var claimpanel = BuildNotice(engine, canvas, out var accept);
        var gate = engine.Create("ProfileCheck").AddComponent(new ProfileCheck { claimpanel = claimpanel, mainpnl = mainpnl });
        accept.OnClick.AddListener(gate.acceptpermission);

        // Esc or B on the main panel asks whether to quit; on the question it says no.
        var focus = MenuLook.Focus(engine, "Main Menu", () =>
        {
            if (claimpanel.ActiveSelf)
            {
                return;
            }

            quit.SetActive(!quit.ActiveSelf);
        });
        focus.First = play;
        focus.Dialogs.Add(quit.GetComponent<Panel>()!);
    }

    private static Button BuildMainPanel(Engine engine, RectTransform panel, MainMenu menu, ScreenFlow flow, SceneObject quitPanel)
    {
        Action click = menu.clicksound;

        // The driver card: picture, stored name; pressing it opens the profile.
        var card = UiFactory.Button(panel, "Driver Card", null, Placement.At(UiAnchor.TopLeft, 24f, 20f, 380f, 112f), () => flow.Enter(SceneNames.Profile), MenuLook.Card);
        menu.profil = PictureFrame.Create(card, "profil", Placement.At(UiAnchor.Left, 12f, 0f, 88f, 88f), DriverPictures.Count, DriverPictures.Draw);
        UiFactory.Text(card, "Driver Caption", "Driver", Placement.At(UiAnchor.TopLeft, 116f, 18f, 250f, 30f), 22f, MenuLook.Muted, TextAlignment.Left);
        menu.companyname = UiFactory.Text(card, "companyname", string.Empty, Placement.At(UiAnchor.TopLeft, 116f, 48f, 250f, 44f), 32f, Color.White, TextAlignment.Left);
        menu.companyname.Bold = true;
        UiFactory.Text(card, "Driver Hint", "Edit profile", Placement.At(UiAnchor.BottomLeft, 116f, -10f, 250f, 26f), 18f, MenuLook.Gold, TextAlignment.Left);

        menu.TOTALBALNCE = MenuLook.CoinPill(panel, "Coins", Placement.At(UiAnchor.TopRight, -236f, 34f, 190f, 60f));
        var reward = MenuLook.IconButton(panel, "Reward Button", RewardLabel, "icon:coin", Placement.At(UiAnchor.TopRight, -24f, 34f, 200f, 60f), menu.rewardCoin, new Color(0.85f, 0.55f, 0.1f), 24f);

        var title = UiFactory.Text(panel, "Title", SplashScene.Title, Placement.At(UiAnchor.Top, 0f, 130f, 800f, 120f), 108f, Color.White);
        title.Bold = true;
        UiFactory.Text(panel, "Subtitle", SplashScene.Subtitle, Placement.At(UiAnchor.Top, 0f, 238f, 800f, 40f), 32f, MenuLook.Gold);

        var play = MenuLook.IconButton(panel, "Play Button", PlayLabel, "icon:play", Placement.Center(380f, 88f, 0f, 0f), () => flow.Enter(SceneNames.LevelSelection), MenuLook.Play, 44f);
        var garage = MenuLook.IconButton(panel, "Garage Button", GarageLabel, "icon:bus", Placement.Center(230f, 66f, -250f, 100f), () => flow.Enter(SceneNames.Garage), MenuLook.Action);
        var profile = MenuLook.IconButton(panel, "Profile Button", ProfileLabel, "icon:person", Placement.Center(230f, 66f, 0f, 100f), () => flow.Enter(SceneNames.Profile), MenuLook.Action);
        var settings = MenuLook.IconButton(panel, "Settings Button", SettingsLabel, "icon:gear", Placement.Center(230f, 66f, 250f, 100f), () => flow.Enter(SceneNames.Settings), MenuLook.Action);

        // The steering mode of the bus, as the vehicle controller offers it.
        var steer = UiFactory.Panel(panel, "Steering", Placement.At(UiAnchor.BottomLeft, 24f, -90f, 470f, 118f), MenuLook.Card, cornerRadius: 18f);
        UiFactory.Text(steer, "Steering Caption", "Steering", Placement.At(UiAnchor.TopLeft, 18f, 8f, 300f, 32f), 24f, MenuLook.Muted, TextAlignment.Left);
        var modes = new (string Label, int Mode, Action Set)[]
        {
            (WheelLabel, ControlModeSetting.SteeringWheel, menu.SettingSteeringWheelButton),
            (ArrowsLabel, ControlModeSetting.TouchButtons, menu.SettingArrowControlButton),
            (TiltLabel, ControlModeSetting.Gyro, menu.SettingGyroControlButton),
        };
        var modeButtons = new List<(Button Button, int Mode)>();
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
            var b = UiFactory.Button(steer, label + " Button", label, Placement.At(UiAnchor.BottomLeft, 16f + (i * 150f), -14f, 138f, 56f), set, MenuLook.Quiet, 24f);
            b.OnClick.AddListener(Mark);
            modeButtons.Add((b, mode));
        }

        Mark();

        var rate = MenuLook.IconButton(panel, "Rate Button", RateLabel, "icon:star", Placement.At(UiAnchor.BottomRight, -570f, -104f, 170f, 60f), menu.Rateus, MenuLook.Quiet, 24f);
        var more = MenuLook.IconButton(panel, "More Games Button", MoreGamesLabel, "icon:heart", Placement.At(UiAnchor.BottomRight, -388f, -104f, 174f, 60f), () => menu.Ad(MoreGamesLink), MenuLook.Quiet, 24f);
        var inter = MenuLook.IconButton(panel, "Interstitial Button", InterstitialLabel, "icon:play", Placement.At(UiAnchor.BottomRight, -206f, -104f, 174f, 60f), menu.inter, MenuLook.Quiet, 24f);
        var quit = MenuLook.IconButton(panel, "Quit Button", QuitLabel, "icon:close", Placement.At(UiAnchor.BottomRight, -24f, -104f, 174f, 60f), null, MenuLook.Danger, 24f);
        quit.OnClick.AddListener(() => quitPanel.SetActive(true));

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

        foreach (var (b, _) in modeButtons)
        {
            b.OnClick.AddListener(click);
        }

        return play;
    }

    private static SceneObject BuildQuitPanel(Canvas canvas, MainMenu menu)
    {
        var dim = UiFactory.Panel(canvas, "Quit Panel", Placement.Fill, new Color(0f, 0f, 0f, 0.6f), modal: true);
        var card = UiFactory.Panel(dim, "Quit Card", Placement.Center(560f, 260f), MenuLook.Card, cornerRadius: 24f);
        var q = UiFactory.Text(card, "Question", "Leave Busway?", Placement.At(UiAnchor.Top, 0f, 30f, 500f, 60f), 40f, Color.White);
        q.Bold = true;
        UiFactory.Text(card, "Question Note", "Your progress is kept.", Placement.At(UiAnchor.Top, 0f, 92f, 500f, 36f), 24f, MenuLook.Muted);
        // No first: the focus lands on it, so Enter on the question never quits by accident.
        UiFactory.Button(card, "No Button", NoLabel, Placement.At(UiAnchor.Bottom, 130f, -28f, 220f, 64f), () => dim.SceneObject.SetActive(false), MenuLook.Action, 28f);
        UiFactory.Button(card, "Yes Button", YesLabel, Placement.At(UiAnchor.Bottom, -130f, -28f, 220f, 64f), menu.yes, MenuLook.Danger, 28f);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    private static SceneObject BuildNotice(Engine engine, Canvas canvas, out Button accept)
    {
        var dim = UiFactory.Panel(canvas, "claimpanel", Placement.Fill, new Color(0.02f, 0.03f, 0.08f, 0.7f), modal: true);
        var card = UiFactory.Panel(dim, "Notice Card", Placement.Center(820f, 520f), MenuLook.Card, cornerRadius: 26f);
        var head = UiFactory.Text(card, "Notice Title", "Welcome to Busway", Placement.At(UiAnchor.Top, 0f, 26f, 760f, 56f), 42f, Color.White);
        head.Bold = true;
        var folder = engine.Store.FilePath is { } path ? Path.GetDirectoryName(path) ?? path : "memory only (nothing is written to disk)";
        string[] lines =
        [
            "Busway keeps your progress and settings on this computer: coins, buses, levels, your driver profile and the volumes.",
            "The game shows ads from its own house network: banners, full-screen ads, and rewarded ads you choose to watch for coins.",
            "Nothing you do here is sent to anyone.",
            "Your data folder: " + folder,
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            var t = UiFactory.Text(card, "Notice Line " + i, lines[i], Placement.At(UiAnchor.Top, 0f, 100f + (i * 80f), 740f, 74f), 24f, i == 3 ? MenuLook.Gold : MenuLook.Muted, TextAlignment.Left);
            t.Wrap = true;
        }

        accept = MenuLook.IconButton(card, "Accept Button", AcceptLabel, "icon:check", Placement.At(UiAnchor.Bottom, 0f, -26f, 400f, 70f), null, MenuLook.Play, 30f);
        return dim.SceneObject;
    }
}
