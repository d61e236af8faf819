/*
 * Runs the main menu scene in a TestGame, pressing buttons by their captions or calling the menu's
 * methods, and checks the outcome in the labels, the store, the device and the log. A fresh store
 * opens on a welcome notice that has to be accepted before the menu can be used, so most tests
 * begin through PastTheGate. Tests that change stored values restart the scene to see them shown.
 * Advertising is replaced by RecordingAds, which only notes the calls it gets.
 */
using Busway.Game.Common;
using Busway.Game.Menus;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Game.Settings;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Menus;

/// <summary>
/// MainMenu.instance is static, so these tests share a collection and do not run beside others that
/// replace it.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class MainMenuTests
{
    /// <summary>
    /// The memory size goes in when the game is created, because the graphics quality is chosen
    /// from it without any further call by the test. The step after the click lets the menu take
    /// over from the notice.
    /// </summary>
    private static TestGame PastTheGate(int memory = 8000)
    {
        var game = new TestGame(SceneNames.MainMenu, memory);
        game.Click(MainMenuScene.AcceptLabel);
        game.Step();
        return game;
    }

    [Fact]
    public void A_fresh_install_shows_the_notice_once_then_100_coins_picture_0_and_no_name()
    {
        using var game = new TestGame(SceneNames.MainMenu);
        Assert.True(game.Shows("Welcome to Busway"));
        Assert.Null(game.Engine.Ui.FindButton(MainMenuScene.PlayLabel));
        // No balance is stored while the notice is up; the 100 coins appear only after it is
        // accepted.
        Assert.False(game.Store.HasKey(ProgressKeys.coins));

        game.Click(MainMenuScene.AcceptLabel);
        game.Step();
        var menu = game.Find<MainMenu>();
        Assert.Equal("100", menu.TOTALBALNCE!.Value);
        Assert.Equal(0, menu.profil!.Shown);
        Assert.Equal(string.Empty, menu.companyname!.Value);
        Assert.Same(menu, MainMenu.instance);

        // The second visit uses the same store, so the notice must stay away and the starting
        // coins must not be granted again on top of the 100.
        game.Restart(SceneNames.MainMenu);
        Assert.False(game.Shows("Welcome to Busway"));
        Assert.Equal("100", game.Find<MainMenu>().TOTALBALNCE!.Value);
    }

    [Fact]
    public void The_stored_name_and_driver_picture_are_shown_and_a_foreign_picture_index_shows_picture_0()
    {
        using var game = PastTheGate();
        game.Store.SetString(ProgressKeys.Playername, "Ada");
        game.Store.SetInt(ProgressKeys.DRIVERIMAGE, 4);
        game.Restart(SceneNames.MainMenu);
        var menu = game.Find<MainMenu>();
        Assert.Equal("Ada", menu.companyname!.Value);
        Assert.Equal(4, menu.profil!.Shown);

        // 99 has no picture. The menu showed picture 4 just before, so a 0 here comes from the
        // fallback and not from an untouched default.
        game.Store.SetInt(ProgressKeys.DRIVERIMAGE, 99);
        game.Restart(SceneNames.MainMenu);
        Assert.Equal(0, game.Find<MainMenu>().profil!.Shown);
    }

    [Fact]
    public void Each_claimed_reward_adds_500_and_the_label_follows()
    {
        using var game = PastTheGate();
        var menu = game.Find<MainMenu>();
        menu.doublecoins();
        Assert.Equal("600", menu.TOTALBALNCE!.Value);
        menu.doublecoins();
        Assert.Equal("1100", menu.TOTALBALNCE.Value);
        Assert.Equal(1100, game.Store.GetInt(ProgressKeys.coins));

        // The largest balance stays the largest instead of wrapping round to a negative one.
        game.Store.SetInt(ProgressKeys.coins, int.MaxValue - 100);
        menu.doublecoins();
        Assert.Equal(int.MaxValue, game.Store.GetInt(ProgressKeys.coins));
    }

    [Fact]
    public void The_reward_button_asks_for_a_rewarded_ad_and_tags_it_for_the_main_menu()
    {
        using var game = PastTheGate();
        var ads = new RecordingAds();
        // The menu already exists when the service is swapped, so the recorder is reached only if
        // the menu looks the service up when the button is pressed.
        game.Engine.Services.Set<IMenuAds>(ads);
        game.Click(MainMenuScene.RewardLabel);
        Assert.Equal(["Show_RewardedVideoAd_RewardedIntersitialAd"], ads.Calls);
        Assert.Equal("MAINMENU", ads.rewardState);
        // Asking for the ad pays nothing; the balance grows only when the reward is claimed
        // through doublecoins.
        Assert.Equal(100, game.Store.GetInt(ProgressKeys.coins));
    }

    /// <summary>
    /// The boundary belongs to the higher level: 4000 megabytes give level 3 and one less gives
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(3999, 2)]
    [InlineData(4000, 3)]
    public void Graphics_quality_follows_the_devices_memory(int megabytes, int level)
    {
        using var game = PastTheGate(megabytes);
        Assert.Equal(level, game.Engine.Device.QualityLevel);
        Assert.Equal(GraphicsQuality.ShadowStrength(level), game.Engine.Render.ShadowStrength);
    }

    [Fact]
    public void The_control_mode_buttons_set_the_modes_of_the_vehicle_controller()
    {
        using var game = PastTheGate();
        var mode = game.Engine.Services.Get<Platform.Vehicles.IVehicleController>();
        game.Click(MainMenuScene.WheelLabel);
        Assert.Equal(2, mode.MobileControlMode);
        game.Click(MainMenuScene.TiltLabel);
        Assert.Equal(1, mode.MobileControlMode);
        game.Click(MainMenuScene.ArrowsLabel);
        Assert.Equal(0, mode.MobileControlMode);
        // Arrows left the mode at 0, so the wheel is chosen once more to make the value that must
        // outlast the restart a different one.
        game.Click(MainMenuScene.WheelLabel);

        // The vehicle controller keeps its own setting; the menu stores nothing of its own.
        game.Restart(SceneNames.MainMenu);
        Assert.Equal(2, game.Engine.Services.Get<Platform.Vehicles.IVehicleController>().MobileControlMode);
        Assert.False(game.Store.HasKey(ProgressKeys.Controls));
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_this_package_and_outside_links_must_be_https()
    {
        using var game = PastTheGate();
        var menu = game.Find<MainMenu>();
        menu.Rateus();
        // Neither address uses https, so each must be refused with one log line. The exact list
        // below also proves that they never reached the device.
        menu.Ad("http://games.busway.example/more");
        menu.Ad("file:///etc/passwd");
        game.Click(MainMenuScene.MoreGamesLabel);
        var opened = ((TestGame.MemoryDevice)game.Engine.Device).OpenedUrls;
        Assert.Equal([MainMenu.StoreDetailsPage + "com.busway.citybus", MainMenuScene.MoreGamesLink], opened);
        Assert.Equal(2, game.Lines.Count(l => l.StartsWith("Main menu: refused to open", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quit_asks_first_and_yes_quits()
    {
        using var game = PastTheGate();
        var quits = 0;
        // Counting the events shows more than a flag would: No must raise none, and Yes must raise
        // exactly one.
        game.Engine.Device.QuitRequested += () => quits++;
        game.Click(MainMenuScene.QuitLabel);
        game.Click(MainMenuScene.NoLabel);
        Assert.Equal(0, quits);
        game.Click(MainMenuScene.QuitLabel);
        Assert.True(game.Host.Click(MainMenuScene.YesLabel));
        Assert.Equal(1, quits);
        Assert.True(game.Engine.QuitRequested);
    }

    /// <summary>
    /// Stands in for the ad service and appends the name of each called method to one list, so a
    /// test can compare which calls came and in what order. It shows nothing and pays nothing.
    /// </summary>
    internal sealed class RecordingAds : IMenuAds
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Starts empty so that the rewarded request can check that no tag has been set before it.
        /// </summary>
        public string rewardState { get; set; } = string.Empty;

        public void topbaner() => Calls.Add(nameof(topbaner));

        public void hidetopbaner() => Calls.Add(nameof(hidetopbaner));

        public void bottomleft() => Calls.Add(nameof(bottomleft));

        public void hidebottomleft() => Calls.Add(nameof(hidebottomleft));

        public void showtopbanner_gameplay() => Calls.Add(nameof(showtopbanner_gameplay));

        public void hidetopleft() => Calls.Add(nameof(hidetopleft));

        public void hidetopright() => Calls.Add(nameof(hidetopright));

        public void ShowAdmobInterstitial() => Calls.Add(nameof(ShowAdmobInterstitial));

        /// <summary>
        /// The placement follows the method name after a space, so calls for different placements
        /// stay distinguishable in the list.
        /// </summary>
        public void showAdmobInterstitial_remote(string placement) => Calls.Add(nameof(showAdmobInterstitial_remote) + " " + placement);

        public void Show_RewardedVideoAd_RewardedIntersitialAd()
        {
            // The tag is set after the request, so it must not be set yet.
            Assert.Equal(string.Empty, rewardState);
            Calls.Add(nameof(Show_RewardedVideoAd_RewardedIntersitialAd));
        }
    }
}
