/*
 * Runs the load, show and reload cycle of one rewarded ad. LoadRewardedAd fetches an ad and
 * attaches its handlers, ShowRewardedVideoAd starts the coroutine that shows it, and the close and
 * failure handlers call LoadRewardedAd again. The coroutine and the handlers share _earned, which
 * tells a watched ad from one closed early. Both loading and showing do nothing while ads are
 * stopped or wantToShowVideoAd is false.
 */
using System.Globalization;
using Busway.Platform.Services.Ads;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The rewarded ad: one held at a time, reloaded after each close and each failed show, shown after
/// 2 s of the loading panel with game time stopped; it pays only when watched to the end.
/// </summary>
internal sealed class RewardedVideo(AdRuntime ads, AdPanels panels)
{
    private bool _earned;

    public FullScreenAd? _rewardedAd;
    public string? rewardedVideoID;
    public bool wantToShowVideoAd;

    public bool CanShow => _rewardedAd is { } ad && ad.CanShowAd();

    public void LoadRewardedAd()
    {
        if (ads.stopShowingAds || !wantToShowVideoAd)
        {
            return;
        }

        // The test id overwrites the configured one, so clearing ShowTestAds later does not bring
        // it back.
        if (ads.ShowTestAds || string.IsNullOrEmpty(rewardedVideoID))
        {
            rewardedVideoID = AdmobAdManager.RewardedTestId;
        }

        // Drops the held ad even if it could still be shown, so CanShow is false until the
        // callback stores a new one.
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        ads.Log.Info("Loading the rewarded ad.");
        ads.Network.Load(AdFormat.Rewarded, rewardedVideoID, new AdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                ads.Log.Error("Rewarded ad failed to load an ad with error : " + error);
                // With no ad stored, CanShow stays false and RewardedFlow turns to the rewarded
                // interstitial instead.
                return;
            }

            ads.Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            _rewardedAd = ad;
            RegisterVideoAdEventHandlers(ad);
        });
    }

    private void RegisterVideoAdEventHandlers(FullScreenAd ad)
    {
        ad.OnAdPaid += v => ads.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () =>
        {
            ads.Log.Info("Rewarded ad recorded an impression.");
            AdRuntime.Count("rewarded");
        };
        ad.OnAdClicked += () => ads.Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => ads.Log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            panels.adClosed();
            // A video closed before its reward says so, rather than leaving the player to
            // wonder where the coins went.
            if (!_earned)
            {
                panels.closedBeforeReward();
            }

            ads.Log.Info("Rewarded ad full screen content closed.");
            // The load destroys the ad that has just closed before asking for the next.
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            panels.adClosed();
            panels.failToLoadAd();
            ads.Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }

    public void ShowRewardedVideoAd()
    {
        if (!ads.stopShowingAds && wantToShowVideoAd)
        {
            ads.Start(showVideoAd());
        }
    }

    private IEnumerator<Wait> showVideoAd()
    {
        panels.Freeze();
        yield return Wait.RealSeconds(2);
        if (_rewardedAd is { } ad && ad.CanShowAd())
        {
            // Must be lowered before Show: left true from the previous ad, it would make an early
            // close look like a watched one.
            _earned = false;
            ad.Show(_ =>
            {
                _earned = true;
                panels.rewardGarented();
            });
        }
        else
        {
            panels.adClosed();
            panels.failToLoadAd();
        }
    }
}
