using Busway.Game.Screens;
using Busway.Game.Services.Ads;
using Busway.Platform.Diagnostics;

namespace Busway.Game.Menus;

/// <summary>
/// The menus' ad requests passed to the placement facade (<see cref="CallAds.instance"/>) and the
/// ad manager (<see cref="AdmobAdManager.instance"/>) that the start-up scene keeps alive. A
/// request made before start-up has run (a screen started on its own) is logged and dropped.
/// </summary>
public sealed class ServiceMenuAds(Log log) : IMenuAds
{
    public string rewardState
    {
        get => AdmobAdManager.rewardState;
        set => AdmobAdManager.rewardState = value;
    }

    public void topbaner() => Facade("topbaner")?.topbaner();

    public void hidetopbaner() => Facade("hidetopbaner")?.hidetopbaner();

    public void bottomleft() => Facade("bottomleft")?.bottomleft();

    public void showtopbanner_gameplay() => Facade("showtopbanner_gameplay")?.showtopbanner_gameplay();

    public void hidebottomleft() => Facade("hidebottomleft")?.hidebottomleft();

    public void hidetopleft() => Facade("hidetopleft")?.hidetopleft();

    public void hidetopright() => Facade("hidetopright")?.hidetopright();

    public void ShowAdmobInterstitial() => Facade("ShowAdmobInterstitial")?.ShowAdmobInterstitial();

    public void showAdmobInterstitial_remote(string placement) => Facade("showAdmobInterstitial_remote " + placement)?.showAdmobInterstitial_remote(placement);

    public void Show_RewardedVideoAd_RewardedIntersitialAd()
    {
        if (AdmobAdManager.instance is { } manager)
        {
            manager.Show_RewardedVideoAd_RewardedIntersitialAd();
        }
        else
        {
            Missing("Show_RewardedVideoAd_RewardedIntersitialAd");
        }
    }

    private CallAds? Facade(string what)
    {
        if (CallAds.instance is { } facade)
        {
            return facade;
        }

        Missing(what);
        return null;
    }

    private void Missing(string what) => log.Info($"ads: {what} asked before the ad services started; nothing shown");
}
