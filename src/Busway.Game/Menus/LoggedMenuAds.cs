using Busway.Platform.Diagnostics;

namespace Busway.Game.Menus;

/// <summary>
/// The menus' ad requests in a build without the ad manager: each request is written to the log
/// and nothing is shown, so no reward is ever paid. The ad services replace it in the registry.
/// </summary>
public sealed class LoggedMenuAds(Log log) : IMenuAds
{
    public string rewardState { get; set; } = string.Empty;

    public void topbaner() => Note("topbaner");

    public void hidetopbaner() => Note("hidetopbaner");

    public void bottomleft() => Note("bottomleft");

    public void hidebottomleft() => Note("hidebottomleft");

    public void hidetopleft() => Note("hidetopleft");

    public void hidetopright() => Note("hidetopright");

    public void ShowAdmobInterstitial() => Note("ShowAdmobInterstitial");

    public void showAdmobInterstitial_remote(string placement) => Note("showAdmobInterstitial_remote " + placement);

    public void Show_RewardedVideoAd_RewardedIntersitialAd() => Note("Show_RewardedVideoAd_RewardedIntersitialAd");

    private void Note(string what) => log.Info($"ads: {what} (no ad manager in this build; nothing shown)");
}
