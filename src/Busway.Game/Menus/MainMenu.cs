using System.Globalization;
using Busway.Game.Profile;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Game.Settings;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Menus;

/// <summary>
/// The main menu's controller: the driver picture, name and coin balance, the first-run grant,
/// the graphics quality, and the handlers of its buttons (control mode, the rewarded coin bonus,
/// an interstitial, the store page, outside links, quitting).
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The reward tag of the coin bonus.</summary>
    public const string RewardTag = "MAINMENU";

    /// <summary>Coins paid for a claimed coin-bonus reward.</summary>
    public const int RewardCoins = 500;

    /// <summary>What the reward panel says the coin bonus gave.</summary>
    public const string RewardEarnedText = "+500 coins";

    /// <summary>The store's details-page address; the package identifier is appended when Rate us is pressed.</summary>
    public const string StoreDetailsPage = "https://store.busway.example/apps/details?id=";

    /// <summary>The menu on show; the reward routing pays the coin bonus through it.</summary>
    public static MainMenu? instance;

    public AudioSource? butonaclick;
    public PictureFrame? profil;
    public Text? companyname;
    public Text? TOTALBALNCE;

    /// <summary>The driver pictures (<c>DRIVERPIC</c>): the frame holds one per picture.</summary>
    public int DRIVERPIC => profil?.Count ?? 0;

    protected override void OnStart()
    {
        instance = this;
        var ads = MenuServices.Ads(Engine);
        ads.topbaner();
        ads.hidebottomleft();
        ads.hidetopright();
        profil?.Show(Engine.Store.GetInt(ProgressKeys.DRIVERIMAGE));
        if (companyname is not null)
        {
            companyname.Value = Engine.Store.GetString(ProgressKeys.Playername);
        }

        Ownership.GrantFirstRunCoins(Engine.Store);
        ShowBalance();
        quality();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Graphics quality from the device's memory: 3 at 4000 MB or more, otherwise 2.</summary>
    public void quality() => GraphicsQuality.Of(Engine).SetLevel(GraphicsQuality.ForMemory(Engine.Device.SystemMemoryMegabytes));

    public void clicksound() => butonaclick?.Play();

    public void SettingSteeringWheelButton() => MenuServices.ControlMode(Engine).MobileControlMode = ControlModeSetting.SteeringWheel;

    public void SettingArrowControlButton() => MenuServices.ControlMode(Engine).MobileControlMode = ControlModeSetting.TouchButtons;

    public void SettingGyroControlButton() => MenuServices.ControlMode(Engine).MobileControlMode = ControlModeSetting.Gyro;

    /// <summary>The quit confirmation's yes: the device is told, and the engine ends its run (the host's loop stops, the store is flushed).</summary>
    public void yes()
    {
        Engine.Device.Quit();
        Engine.Quit();
    }

    public void butomleft()
    {
        var ads = MenuServices.Ads(Engine);
        ads.bottomleft();
        ads.hidetopbaner();
    }

    public void top()
    {
        var ads = MenuServices.Ads(Engine);
        ads.topbaner();
        ads.hidebottomleft();
    }

    /// <summary>Asks for a rewarded ad; the tag is set after the request, as the reward is only claimed later.</summary>
    public void rewardCoin()
    {
        var ads = MenuServices.Ads(Engine);
        ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        ads.rewardState = RewardTag;
    }

    /// <summary>Pays the coin bonus (called by the reward routing for a claimed "MAINMENU" reward).</summary>
    public void doublecoins()
    {
        var store = Engine.Store;
        // Held at the largest balance: past it the sum would wrap round to a negative one.
        store.SetInt(ProgressKeys.coins, (int)Math.Min((long)store.GetInt(ProgressKeys.coins) + RewardCoins, int.MaxValue));
        ShowBalance();
        Engine.Sound.PlayOneShot(MenuSounds.Coin);
    }

    /// <summary>Opens an outside address; only https addresses are opened.</summary>
    public void Ad(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Engine.Log.Error($"Main menu: refused to open the link '{link}': only https addresses are opened");
            return;
        }

        Engine.Device.OpenUrl(link);
    }

    public void inter() => MenuServices.Ads(Engine).ShowAdmobInterstitial();

    /// <summary>The store's details page of this game, with the package identifier read now.</summary>
    public void Rateus() => Engine.Device.OpenUrl(StoreDetailsPage + Engine.Device.PackageId);

    private void ShowBalance()
    {
        if (TOTALBALNCE is not null)
        {
            TOTALBALNCE.Value = Engine.Store.GetInt(ProgressKeys.coins).ToString(CultureInfo.InvariantCulture);
        }
    }
}
