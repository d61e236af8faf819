using Busway.Game.Services.Analytics;
using Busway.Platform.Hosting;

namespace Busway.Game.Services.Ads;

/// <summary>
/// A reward request as a screen makes it: the rewarded ad when one can be shown, else the rewarded
/// interstitial, else the fail panel at once; and the claimed reward routed by the reward tag to
/// the screen that asked for it.
/// </summary>
internal sealed class RewardedFlow(AdRuntime ads, AdPanels panels, RewardedVideo video, RewardedInterstitial inter)
{
    public void Show_RewardedVideoAd_RewardedIntersitialAd()
    {
        ads.currentTimeScale = ads.TimeScale;
        if (video.CanShow)
        {
            video.ShowRewardedVideoAd();
        }
        else if (inter.CanShow)
        {
            inter.ShowRewardedInterstitialAd();
        }
        else
        {
            panels.failToLoadAd();
        }
    }

    /// <summary>Routes the reward to the screen that asked for it, by <paramref name="rewardState"/> (never cleared).</summary>
    public static void gotReward(Engine engine, string rewardState)
    {
        if (rewardState == "gameplayy")
        {
            RewardRoutes.For(engine, "gameplayy")?.Target?.Invoke()?.Invoke();
        }

        if (rewardState == "MAINMENU")
        {
            RewardRoutes.For(engine, "MAINMENU")?.Target?.Invoke()?.Invoke();
        }

        firebaseAnalyticsLogEvent.LogEvent(GameEvents.RewardClaimed, new Dictionary<string, object> { ["tag"] = rewardState });
    }
}
