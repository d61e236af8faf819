using Busway.Platform.Core;

namespace Busway.Game.Services.Ads;

/// <summary>A second, ungated facade for scene buttons (slot 0 "top right", slot 1 "bottom right"); it does not outlive its scene.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    private static AdmobAdManager? Ads => AdmobAdManager.instance;

    protected override void OnStart() => instance = this;

    public void showAdMobBannerTopRight() => Ads?.showBannerAd(0);

    public void hideAdmobTopRightBanner() => Ads?.hideBanner(0);

    public void showAdmobBottomRightBanner() => Ads?.showBannerAd(1);

    public void hideAdmobBottomRightBanner() => Ads?.hideBanner(1);

    public void showAdmobInterstitial(int index) => Ads?.ShowAdmobInterstitialAd(index);

    public void ShowAdmobRewardVideoRewardInter() => Ads?.Show_RewardedVideoAd_RewardedIntersitialAd();
}
