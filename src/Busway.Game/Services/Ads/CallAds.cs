using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Core;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The placement facade every screen calls: each operation decides from its remote flag (where it
/// has one) whether to show or hide a banner slot or to show an interstitial. Slots: 0 top, 1
/// bottom left, 2 top left, 3 top right (the screen position is the slot's own, whatever the name).
/// </summary>
public sealed class CallAds : Behaviour
{
    public static CallAds? instance;

    private int interCount;

    /// <summary>The interstitial slot the next request uses (0 or 1).</summary>
    public int InterCount => interCount;

    private static AdmobAdManager? Ads => AdmobAdManager.instance;

    protected override void OnCreate() => Engine.KeepAlive(SceneObject);

    protected override void OnStart() => instance = this;

    public void topbaner()
    {
        if (remoteConfig.topbaner_MainMEnu)
        {
            Ads?.showBannerAd(0);
        }
        else
        {
            Ads?.hideBanner(0);
        }
    }

    public void showtopbanner_gameplay()
    {
        if (remoteConfig.topbanner_Gmaplay)
        {
            Ads?.showBannerAd(2);
            Ads?.showBannerAd(3);
        }
        else
        {
            Ads?.hideBanner(2);
            Ads?.hideBanner(3);
        }
    }

    public void hidetopleft() => Ads?.hideBanner(2);

    public void hidetopright() => Ads?.hideBanner(3);

    public void hidetopbaner() => Ads?.hideBanner(0);

    public void bottomleft() => Ads?.showBannerAd(1);

    public void hidebottomleft() => Ads?.hideBanner(1);

    /// <summary>An interstitial when <paramref name="panelName"/> is a placement key whose flag is set; otherwise nothing.</summary>
    public void showAdmobInterstitial_remote(string panelName)
    {
        if (remoteConfig.PlacementFlag(panelName) == true)
        {
            ShowInter();
        }
    }

    public void ShowAdmobInterstitial() => ShowInter();

    // Slots 0 and 1 in turn; the turn passes whether or not anything showed.
    private void ShowInter()
    {
        if (interCount == 0)
        {
            Ads?.ShowAdmobInterstitialAd(0);
            interCount = 1;
        }
        else if (interCount == 1)
        {
            Ads?.ShowAdmobInterstitialAd(1);
            interCount = 0;
        }
    }
}
