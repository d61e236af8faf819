/*
 * Loads, shows and retries a single rewarded interstitial. LoadRewardedInterstitialAd fills
 * _rewardedInterstitialAd through a network callback, which also attaches the event handlers;
 * RewardedFlow saves the time scale, checks CanShow and then calls ShowRewardedInterstitialAd.
 * That starts a coroutine which freezes the game, waits and shows the ad, and the reward callback
 * sets _earned for the close handler to read. wantToShowRewardedInterstitialAd must be set before
 * loading, or no load starts.
 */
using System.Globalization;
using Busway.Platform.Services.Ads;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The rewarded interstitial: loaded at start-up (even with ads stopped), shown after 2 s of the
/// loading panel with game time stopped, and reloaded only after a failed attempt, 2, 4 … 64 s of
/// game time later. Closing it before the reward is a fail: no coins for an ad not watched.
/// </summary>
internal sealed class RewardedInterstitial(AdRuntime ads, AdPanels panels)
{
    /// <summary>
    /// Set by the reward callback and read when the ad closes; lowered just before each show so
    /// that an earlier reward can't count for the next ad.
    /// </summary>
    private bool _earned;

    public string? RewardeInterstitialAdID;
    public bool wantToShowRewardedInterstitialAd;
    public FullScreenAd? _rewardedInterstitialAd;
    public bool isLoadingRewardedINtersitialAd;
    public bool isLoadedRewardedIntersitialAd;
    /// <summary>
    /// Counts shows that found no usable ad after the wait; it sets the retry delay and is not
    /// reset in this class.
    /// </summary>
    public int retryAttemptRewarded;

    public bool CanShow => _rewardedInterstitialAd is { } ad && ad.CanShowAd();

    public void LoadRewardedInterstitialAd()
    {
        if (!wantToShowRewardedInterstitialAd)
        {
            return;
        }

        if (string.IsNullOrEmpty(RewardeInterstitialAdID) || ads.ShowTestAds)
        {
            RewardeInterstitialAdID = AdmobAdManager.RewardedInterstitialTestId;
        }

        // The loaded flag alone is not enough: an ad that can no longer be shown falls through, to
        // be destroyed and replaced. A load still in flight blocks a second one.
        if (isLoadingRewardedINtersitialAd || (isLoadedRewardedIntersitialAd && CanShow))
        {
            return;
        }

        isLoadedRewardedIntersitialAd = false;
        _rewardedInterstitialAd?.Destroy();
        _rewardedInterstitialAd = null;
        isLoadingRewardedINtersitialAd = true;
        ads.Log.Info("Loading the rewarded interstitial ad.");
        var request = new AdRequest();
        request.Keywords.Add(AdmobAdManager.RewardedInterstitialKeyword);
        ads.Network.Load(AdFormat.RewardedInterstitial, RewardeInterstitialAdID, request, (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                ads.Log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
                isLoadingRewardedINtersitialAd = false;
                isLoadedRewardedIntersitialAd = true;
                _rewardedInterstitialAd = ad;
                RegisterEventHandlers(ad);
            }
            else
            {
                ads.Log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                // A failed load schedules no retry; the flag is lowered so that a later call can
                // try again.
                isLoadingRewardedINtersitialAd = false;
                isLoadedRewardedIntersitialAd = false;
            }
        });
    }

    private void RegisterEventHandlers(FullScreenAd ad)
    {
        ad.OnAdPaid += v =>
        {
            ads.wentToBackground = false;
            ads.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode));
        };
        ad.OnAdImpressionRecorded += () =>
        {
            ads.TimeScale = ads.currentTimeScale;
            ads.wentToBackground = false;
            ads.Log.Info("Rewarded interstitial ad recorded an impression.");
            AdRuntime.Count("rewarded_interstitial");
        };
        ad.OnAdClicked += () => ads.Log.Info("Rewarded interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            ads.wentToBackground = false;
            ads.Log.Info("Rewarded interstitial ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            panels.adClosed();
            // Only a reward that was earned shows the reward panel; closing early is a fail,
            // so no coins are paid for an ad that was not watched.
            if (_earned)
            {
                panels.rewardGarented();
            }
            else
            {
                panels.closedBeforeReward();
            }

            ads.Log.Info("Rewarded interstitial ad full screen content closed.");
            // No load starts here; lowering the flag lets the next LoadRewardedInterstitialAd call
            // replace the spent ad.
            isLoadedRewardedIntersitialAd = false;
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            panels.adClosed();
            panels.failToLoadAd();
            isLoadingRewardedINtersitialAd = false;
            ads.Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
        };
    }

    public void ShowRewardedInterstitialAd()
    {
        if (!ads.stopShowingAds)
        {
            ads.Start(rewardedIntersitial());
        }
    }

    private IEnumerator<Wait> rewardedIntersitial()
    {
        panels.Freeze();
        // Real time, because a wait in game time would not end while the game is frozen.
        yield return Wait.RealSeconds(2);
        // Checked again, as the ad that passed CanShow may have lapsed during the two seconds.
        if (_rewardedInterstitialAd is { } ad && ad.CanShowAd())
        {
            _earned = false;
            ad.Show(reward =>
            {
                ads.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
                _earned = true;
                isLoadedRewardedIntersitialAd = false;
                panels.rewardGarented();
            });
        }
        else
        {
            retryAttemptRewarded++;
            panels.adClosed();
            panels.failToLoadAd();
            // The count is raised first, so failures 1, 2 and 3 wait 2, 4 and 8 s; Min stops the
            // exponent at 6, so the sixth and later ones wait 64 s.
            ads.Start(RetryRewardedInterstitial(Math.Pow(2, Math.Min(6, retryAttemptRewarded))));
        }
    }

    private IEnumerator<Wait> RetryRewardedInterstitial(double seconds)
    {
        // Game time: the retry stands still while the game is frozen.
        yield return Wait.Seconds(seconds);
        // Goes through the usual guards, so nothing happens if another load has begun or a
        // showable ad has arrived meanwhile.
        LoadRewardedInterstitialAd();
    }
}
