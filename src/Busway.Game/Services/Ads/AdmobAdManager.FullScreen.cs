/*
 * Loads and shows the full-screen ads: a pool of interstitials, a rewarded video, a rewarded
 * interstitial and an app-open ad. A load requests an ad from the network, and its callback stores
 * the ad and attaches the handlers for opening, closing and failing. A rewarded show records the
 * time scale, stops game time, waits two real seconds, then shows the ad or the fail panel. The
 * panel helpers put back the recorded scale, so it has to be recorded before time stops. Paying is
 * a separate step, gotReward, which routes by rewardState. A resume shows the app-open ad only
 * while wentToBackground is still set.
 */
using System.Globalization;
using Busway.Game.Services.Analytics;
using Busway.Platform.Services.Ads;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>The full-screen formats, their panels and the time scale, the app-open ad and the reward routing.</summary>
public sealed partial class AdmobAdManager
{
    // ---- interstitial pool ---------------------------------------------------------------

    private IEnumerator<Wait> loadAllIntersitialAds()
    {
        // One record is kept per ad id, matched by index. If the counts differ, the list is
        // rebuilt: with 2 records and 3 ids, records 0 and 1 carry over with their ads and flags,
        // and index 2 gets an empty one.
        if (interstitialBools is null || interstitialBools.Count != interstitialAdID.Count)
        {
            var old = interstitialBools ?? [];
            var fresh = new List<interstitialAd>(interstitialAdID.Count);
            for (var i = 0; i < interstitialAdID.Count; i++)
            {
                fresh.Add(i < old.Count ? old[i] : new interstitialAd());
            }

            interstitialBools = fresh;
        }

        // Real time, so the first loads start even if game time is stopped.
        yield return Wait.RealSeconds(1);
        for (var i = 0; i < interstitialBools.Count; i++)
        {
            LoadInterstitialAd(i);
        }
    }

    /// <summary>
    /// Requests the ad for one pool slot. An index outside the pool is ignored, and so is a slot
    /// that is loading or already holds an ad, which lets the close handler and the show path call
    /// this freely.
    /// </summary>
    public void LoadInterstitialAd(int index)
    {
        if (stopShowingAds || index < 0 || index >= interstitialBools.Count)
        {
            return;
        }

        var record = interstitialBools[index];
        if (record.isLoading || record.isLoaded)
        {
            return;
        }

        Engine.Log.Info("loading intersitial ad " + index.ToString(CultureInfo.InvariantCulture));
        record.isLoading = true;
        record._interstitialAd?.Destroy();
        record._interstitialAd = null;
        // Fills in the whole id list, not just this slot: blank ids become the test id, and with
        // ShowTestAds on, so does every other id. The list itself is changed, so the real ids are
        // not there for later loads.
        for (var i = 0; i < interstitialAdID.Count; i++)
        {
            if (string.IsNullOrEmpty(interstitialAdID[i]) || ShowTestAds)
            {
                interstitialAdID[i] = InterstitialTestId;
            }
        }

        Network.Load(AdFormat.Interstitial, interstitialAdID[index]!, new AdRequest(), (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Interstitial{0} ad loaded with response : ", index) + ad.GetResponseInfo());
                record._interstitialAd = ad;
                record.isLoaded = true;
                // Stays set together with isLoaded, so the guard above blocks a second request
                // while this ad waits. Showing the ad clears isLoaded, and the ad's own handlers
                // clear isLoading; both must be down before the slot loads again.
                record.isLoading = true;
                RegisterReloadHandler(ad, index);
            }
            else
            {
                Engine.Log.Info("interstitial ad failed to load an ad with error : " + error);
                record.isLoaded = false;
                record.isLoading = false;
            }
        });
    }

    /// <summary>
    /// Ties the ad's events to its pool slot. The handlers capture the record object, so they keep
    /// updating that same record even if the list is rebuilt later.
    /// </summary>
    private void RegisterReloadHandler(FullScreenAd ad, int index)
    {
        var record = interstitialBools[index];
        ad.OnAdFullScreenContentOpened += () =>
        {
            record.isLoading = false;
            wentToBackground = false;
            Engine.Log.Info("Intersitial ad opened");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Has to be cleared before the reload below, because LoadInterstitialAd returns at
            // once while isLoading is set.
            record.isLoading = false;
            adClosed();
            LoadInterstitialAd(index);
            Engine.Log.Info("intersitial ad closed");
        };
        ad.OnAdFullScreenContentFailed += _ =>
        {
            record.isLoading = false;
            adClosed();
            Engine.Log.Info("fail To load");
            LoadInterstitialAd(index);
            record.isLoading = false;
            Engine.Log.Info("intersitial ad fail to load");
        };
        ad.OnAdImpressionRecorded += () => Count("interstitial");
    }

    public void ShowAdmobInterstitialAd(int index)
    {
        if (stopShowingAds || index < 0 || index >= interstitialBools.Count)
        {
            return;
        }

        StartSequence(showInstersitialAd(index));
    }

    private IEnumerator<Wait> showInstersitialAd(int index)
    {
        // An interstitial does not stop game time here, but adClosed writes currentTimeScale back
        // when the ad ends. Without this line it would restore the scale of some earlier request.
        currentTimeScale = TimeScale;
        var record = interstitialBools[index];
        if (record._interstitialAd is { } ad && ad.CanShowAd())
        {
            ad.Show();
        }
        else
        {
            TimeScale = currentTimeScale;
            LoadInterstitialAd(index);
            adClosed();
        }

        // Reached whether or not the ad was shown. It drops only the loaded flag; isLoading is
        // left to the ad's handlers.
        record.isLoaded = false;
        // There is nothing to wait for; a yield is what makes the method an iterator that
        // StartSequence can run.
        yield break;
    }

    // ---- rewarded ------------------------------------------------------------------------

    public void LoadRewardedAd()
    {
        if (stopShowingAds || !wantToShowVideoAd)
        {
            return;
        }

        if (ShowTestAds || string.IsNullOrEmpty(rewardedVideoID))
        {
            rewardedVideoID = RewardedTestId;
        }

        // The held ad is dropped before the new request, so _rewardedAd is null until the callback
        // succeeds, and stays null if the load fails. Show_RewardedVideoAd_RewardedIntersitialAd
        // then turns to the rewarded interstitial.
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Engine.Log.Info("Loading the rewarded ad.");
        Network.Load(AdFormat.Rewarded, rewardedVideoID, new AdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Engine.Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }

            Engine.Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            _rewardedAd = ad;
            RegisterVideoAdEventHandlers(ad);
        });
    }

    /// <summary>
    /// Attaches the events of one rewarded video. Both ways it can end, closing and failing to
    /// open, restore the game first and finally load the next video.
    /// </summary>
    private void RegisterVideoAdEventHandlers(FullScreenAd ad)
    {
        ad.OnAdPaid += v => Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () =>
        {
            Engine.Log.Info("Rewarded ad recorded an impression.");
            Count("rewarded");
        };
        ad.OnAdClicked += () => Engine.Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Engine.Log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            adClosed();
            // A video closed before its reward says so, rather than leaving the player to
            // wonder where the coins went.
            if (!_rewardedVideoEarned)
            {
                closedBeforeReward();
            }

            Engine.Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            // Both calls are needed: failToLoadAd puts up the fail panel but leaves the loading
            // panel alone, and adClosed is what hides it.
            adClosed();
            failToLoadAd();
            Engine.Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }

    public void ShowRewardedVideoAd()
    {
        if (!stopShowingAds && wantToShowVideoAd)
        {
            StartSequence(showVideoAd());
        }
    }

    private IEnumerator<Wait> showVideoAd()
    {
        // Must come before the scale is set to 0. In the other order 0 would be recorded, and
        // every restore would leave the game frozen.
        currentTimeScale = TimeScale;
        TimeScale = 0;
        loadingAdPanel?.SetActive(true);
        // Real seconds, because a game-time wait would not advance at scale 0.
        yield return Wait.RealSeconds(2);
        if (_rewardedAd is { } ad && ad.CanShowAd())
        {
            // Reset for each show, so a reward earned on an earlier video cannot hide an early
            // close of this one. The reward callback sets it, and the close handler reads it to
            // decide whether to show the closed-early message.
            _rewardedVideoEarned = false;
            ad.Show(_ =>
            {
                _rewardedVideoEarned = true;
                rewardGarented();
            });
        }
        else
        {
            adClosed();
            failToLoadAd();
        }
    }

    // ---- rewarded interstitial -----------------------------------------------------------

    public void LoadRewardedInterstitialAd()
    {
        if (!wantToShowRewardedInterstitialAd)
        {
            return;
        }

        if (string.IsNullOrEmpty(RewardeInterstitialAdID) || ShowTestAds)
        {
            RewardeInterstitialAdID = RewardedInterstitialTestId;
        }

        // Returns while a request is running or while the held ad can still be shown. An ad marked
        // as loaded that can no longer be shown passes through, and is destroyed and replaced
        // below.
        if (isLoadingRewardedINtersitialAd || (isLoadedRewardedIntersitialAd && _rewardedInterstitialAd is { } held && held.CanShowAd()))
        {
            return;
        }

        isLoadedRewardedIntersitialAd = false;
        _rewardedInterstitialAd?.Destroy();
        _rewardedInterstitialAd = null;
        isLoadingRewardedINtersitialAd = true;
        Engine.Log.Info("Loading the rewarded interstitial ad.");
        var request = new AdRequest();
        request.Keywords.Add(RewardedInterstitialKeyword);
        Network.Load(AdFormat.RewardedInterstitial, RewardeInterstitialAdID, request, (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                Engine.Log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
                isLoadingRewardedINtersitialAd = false;
                isLoadedRewardedIntersitialAd = true;
                _rewardedInterstitialAd = ad;
                RegisterEventHandlers(ad);
            }
            else
            {
                Engine.Log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                // With both flags down, a later call, such as the delayed retry, gets past the
                // guard above.
                isLoadingRewardedINtersitialAd = false;
                isLoadedRewardedIntersitialAd = false;
            }
        });
    }

    /// <summary>
    /// Called for both rewarded interstitials and app-open ads; the ad's own format decides which
    /// set of handlers it gets.
    /// </summary>
    private void RegisterEventHandlers(FullScreenAd ad)
    {
        if (ad.Format == AdFormat.AppOpen)
        {
            RegisterAppOpenHandlers(ad);
            return;
        }

        ad.OnAdPaid += v =>
        {
            wentToBackground = false;
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode));
        };
        ad.OnAdImpressionRecorded += () =>
        {
            TimeScale = currentTimeScale;
            wentToBackground = false;
            Engine.Log.Info("Rewarded interstitial ad recorded an impression.");
            Count("rewarded_interstitial");
        };
        ad.OnAdClicked += () => Engine.Log.Info("Rewarded interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            wentToBackground = false;
            Engine.Log.Info("Rewarded interstitial ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            adClosed();
            // Only a reward that was earned shows the reward panel; closing early is a fail,
            // so no coins are paid for an ad that was not watched.
            if (_rewardedInterstitialEarned)
            {
                rewardGarented();
            }
            else
            {
                closedBeforeReward();
            }

            Engine.Log.Info("Rewarded interstitial ad full screen content closed.");
            // Marks the ad as used, so the next LoadRewardedInterstitialAd may replace it.
            isLoadedRewardedIntersitialAd = false;
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            adClosed();
            failToLoadAd();
            isLoadingRewardedINtersitialAd = false;
            Engine.Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
        };
    }

    public void ShowRewardedInterstitialAd()
    {
        if (!stopShowingAds)
        {
            StartSequence(rewardedIntersitial());
        }
    }

    /// <summary>
    /// Runs the same steps as showVideoAd: record the scale, freeze, wait in real time, then show.
    /// When no ad can be shown, it also schedules another load.
    /// </summary>
    private IEnumerator<Wait> rewardedIntersitial()
    {
        currentTimeScale = TimeScale;
        TimeScale = 0;
        loadingAdPanel?.SetActive(true);
        yield return Wait.RealSeconds(2);
        if (_rewardedInterstitialAd is { } ad && ad.CanShowAd())
        {
            _rewardedInterstitialEarned = false;
            ad.Show(reward =>
            {
                Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
                _rewardedInterstitialEarned = true;
                isLoadedRewardedIntersitialAd = false;
                rewardGarented();
            });
        }
        else
        {
            retryAttemptRewarded++;
            adClosed();
            failToLoadAd();
            // The wait doubles with each miss and is capped by the exponent: 2 seconds when the
            // counter is 1, 8 when it is 3, and 64 from 6 onwards.
            StartSequence(RetryRewardedInterstitial(Math.Pow(2, Math.Min(6, retryAttemptRewarded))));
        }
    }

    private IEnumerator<Wait> RetryRewardedInterstitial(double seconds)
    {
        // Game time: the retry stands still while the game is frozen.
        yield return Wait.Seconds(seconds);
        LoadRewardedInterstitialAd();
    }

    // ---- the reward request and the panels -----------------------------------------------

    public void Show_RewardedVideoAd_RewardedIntersitialAd()
    {
        // Needed for the last branch, where no show sequence runs to record the scale:
        // failToLoadAd restores currentTimeScale, which would otherwise be left over from an
        // earlier request.
        currentTimeScale = TimeScale;
        if (_rewardedAd is { } video && video.CanShowAd())
        {
            ShowRewardedVideoAd();
        }
        else if (_rewardedInterstitialAd is { } inter && inter.CanShowAd())
        {
            ShowRewardedInterstitialAd();
        }
        else
        {
            failToLoadAd();
        }
    }

    /// <summary>
    /// Common end of a full-screen ad: restores the scale and takes down the loading panel. It
    /// leaves the reward and fail panels alone, so callers can open one of them afterwards.
    /// </summary>
    private void adClosed()
    {
        TimeScale = currentTimeScale;
        loadingAdPanel?.SetActive(false);
        // A pause during the ad may have set this. Clearing it keeps the following resume from
        // counting as the player's return and showing an app-open ad.
        wentToBackground = false;
    }

    /// <summary>
    /// Announces the reward without paying it. The text is looked up from rewardState at this
    /// moment, so the tag must be set before the ad pays out.
    /// </summary>
    private void rewardGarented()
    {
        TimeScale = currentTimeScale;
        if (rewardEarnedText is not null)
        {
            rewardEarnedText.Value = RewardRoutes.Earned(Engine, rewardState);
        }

        rewardGarentedPanel?.SetActive(true);
        failToLoadAdPanel?.SetActive(false);
    }

    private void failToLoadAd()
    {
        TimeScale = currentTimeScale;
        if (failText is not null)
        {
            failText.Value = NoAdText;
        }

        rewardGarentedPanel?.SetActive(false);
        failToLoadAdPanel?.SetActive(true);
    }

    /// <summary>The fail panel, saying the ad was closed before it paid (not that there was none).</summary>
    private void closedBeforeReward()
    {
        // Has to run first, since it writes NoAdText into the same line that is overwritten below.
        failToLoadAd();
        if (failText is not null)
        {
            failText.Value = ClosedEarlyText;
        }
    }

    /// <summary>
    /// Takes down all three panels, where adClosed hides only the loading panel, and restores the
    /// last recorded scale. It does not touch wentToBackground.
    /// </summary>
    public void AdReset()
    {
        TimeScale = currentTimeScale;
        loadingAdPanel?.SetActive(false);
        rewardGarentedPanel?.SetActive(false);
        failToLoadAdPanel?.SetActive(false);
    }

    /// <summary>Routes the reward to the screen that asked for it, by <see cref="rewardState"/> (never cleared).</summary>
    public void gotReward()
    {
        // Target is called to get the current screen's action, and that action is then invoked. A
        // missing route, target or action ends the chain quietly.
        if (rewardState == "gameplayy")
        {
            RewardRoutes.For(Engine, "gameplayy")?.Target?.Invoke()?.Invoke();
        }

        if (rewardState == "MAINMENU")
        {
            RewardRoutes.For(Engine, "MAINMENU")?.Target?.Invoke()?.Invoke();
        }

        // Logged for any tag, including one that matches neither route above.
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.RewardClaimed, new Dictionary<string, object> { ["tag"] = rewardState });
    }

    // ---- app-open ------------------------------------------------------------------------

    public void LoadAppOpenAd()
    {
        if (stopShowingAds || isloadingAppOpen || appOPenLoaded)
        {
            return;
        }

        appOpenAd?.Destroy();
        appOpenAd = null;
        if (string.IsNullOrEmpty(appOpenAdID) || ShowTestAds)
        {
            appOpenAdID = AppOpenTestId;
        }

        isloadingAppOpen = true;
        Network.Load(AdFormat.AppOpen, appOpenAdID, new AdRequest(), (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                Engine.Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
                // isloadingAppOpen is still set at this point, so either flag alone blocks another
                // load until the ad's handlers clear them.
                appOPenLoaded = true;
                appOpenAd = ad;
                RegisterEventHandlers(ad);
            }
            else
            {
                isloadingAppOpen = false;
                appOPenLoaded = false;
            }
        });
    }

    private void RegisterAppOpenHandlers(FullScreenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            isloadingAppOpen = false;
            appOPenLoaded = false;
            Engine.Log.Info("App open ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            blackScreen?.SetActive(false);
            showBannersForAppOpenAd();
            Engine.Log.Info("App open ad full screen content closed.");
            wentToBackground = false;
            // Both flags must be down before LoadAppOpenAd, or its guard would skip the reload.
            isloadingAppOpen = false;
            appOPenLoaded = false;
            LoadAppOpenAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            LoadAppOpenAd();
            isloadingAppOpen = false;
            appOPenLoaded = false;
            blackScreen?.SetActive(false);
            Engine.Log.Info("App open ad failed to open full screen content with error : " + error);
        };
        ad.OnAdImpressionRecorded += () => Count("app_open");
    }

    /// <summary>Pause and resume of the application: a resume after the player really left shows the app-open ad.</summary>
    protected override void OnAppPause(bool paused)
    {
        Engine.Log.Info("application pause");
        if (stopShowingAds || !showAppOpenAd)
        {
            return;
        }

        if (paused)
        {
            wentToBackground = true;
            return;
        }

        // A new resume replaces a delay still running, so at most one pending check remains.
        _delayInAppOpen?.Stop();
        _delayInAppOpen = StartSequence(DelayInAppOpen());
    }

    /// <summary>
    /// The short real-time wait gives a closing ad's handlers the chance to clear wentToBackground.
    /// The flag is tested again in showAdmobAppOpenAd, so a resume caused by an ad ends there with
    /// nothing shown.
    /// </summary>
    private IEnumerator<Wait> DelayInAppOpen()
    {
        yield return Wait.RealSeconds(0.15);
        if (!wentToBackground)
        {
            yield return Wait.NextFrame;
        }

        showAdmobAppOpenAd();
    }

    public void showAdmobAppOpenAd()
    {
        if (stopShowingAds || !wentToBackground)
        {
            return;
        }

        if (appOpenAd is { } ad && ad.CanShowAd())
        {
            // The banners go before the ad covers the screen; its close handler brings them back.
            hideBannerAdsForAppOpen();
            ad.Show();
        }
        else
        {
            // Nothing is shown on this resume; the load prepares an ad for a later one.
            LoadAppOpenAd();
            Engine.Log.Info("App open ad is not ready yet.");
        }
    }
}
