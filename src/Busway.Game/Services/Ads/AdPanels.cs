using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The panels of the rewarded flow and the game's time scale around full-screen ads: game time
/// stands still while a rewarded ad is prepared and shown, and every closing puts back the scale
/// recorded at the request (not 1), so a request made while paused returns to the pause.
/// </summary>
internal sealed class AdPanels(AdRuntime ads)
{
    public SceneObject? loadingAdPanel;
    public SceneObject? rewardGarentedPanel;
    public SceneObject? failToLoadAdPanel;

    /// <summary>The reward panel's line that says what was earned (by the reward tag).</summary>
    public Text? rewardEarnedText;

    /// <summary>The fail panel's message: no ad, or closed before the end.</summary>
    public Text? failText;

    /// <summary>The first step of a rewarded show: the scale recorded, game time stopped, the loading panel up.</summary>
    public void Freeze()
    {
        ads.currentTimeScale = ads.TimeScale;
        ads.TimeScale = 0;
        loadingAdPanel?.SetActive(true);
    }

    public void adClosed()
    {
        ads.TimeScale = ads.currentTimeScale;
        loadingAdPanel?.SetActive(false);
        ads.wentToBackground = false;
    }

    public void rewardGarented()
    {
        ads.TimeScale = ads.currentTimeScale;
        if (rewardEarnedText is not null)
        {
            rewardEarnedText.Value = RewardRoutes.Earned(ads.Engine, AdmobAdManager.rewardState);
        }

        rewardGarentedPanel?.SetActive(true);
        failToLoadAdPanel?.SetActive(false);
    }

    public void failToLoadAd()
    {
        ads.TimeScale = ads.currentTimeScale;
        if (failText is not null)
        {
            failText.Value = AdmobAdManager.NoAdText;
        }

        rewardGarentedPanel?.SetActive(false);
        failToLoadAdPanel?.SetActive(true);
    }

    /// <summary>The fail panel, saying the ad was closed before it paid (not that there was none).</summary>
    public void closedBeforeReward()
    {
        failToLoadAd();
        if (failText is not null)
        {
            failText.Value = AdmobAdManager.ClosedEarlyText;
        }
    }

    public void AdReset()
    {
        ads.TimeScale = ads.currentTimeScale;
        loadingAdPanel?.SetActive(false);
        rewardGarentedPanel?.SetActive(false);
        failToLoadAdPanel?.SetActive(false);
    }
}
