/*
 * Holds a single app-open ad and decides whether a return to the game may show it. OnAppPause
 * notes a departure in the shared AdRuntime.wentToBackground and, on resume, starts a short delay
 * that ends in showAdmobAppOpenAd, which shows the stored ad or asks for a new one. LoadAppOpenAd
 * stores the ad and attaches the handlers, which clear the two load flags and so let the next
 * request through.
 */
using Busway.Platform.Core;
using Busway.Platform.Services.Ads;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The app-open ad: loaded at start-up and after each close, shown on a resume after the player
/// really left the game, with the visible banners hidden under the black screen until it closes.
/// The events of every full-screen ad clear <see cref="AdRuntime.wentToBackground"/>, so the resume
/// that follows an ad shows none.
/// </summary>
internal sealed class AppOpenAd(AdRuntime ads, BannerSlots banners)
{
    private Sequence? _delayInAppOpen;

    public SceneObject? blackScreen;
    public string? appOpenAdID;
    public bool showAppOpenAd;
    public FullScreenAd? appOpenAd;
    /// <summary>
    /// Stays true after a successful load too, until the ad opens, closes or fails to show, so the
    /// guard in LoadAppOpenAd refuses a second request meanwhile.
    /// </summary>
    public bool isloadingAppOpen;
    public bool appOPenLoaded;

    public void LoadAppOpenAd()
    {
        if (ads.stopShowingAds || isloadingAppOpen || appOPenLoaded)
        {
            return;
        }

        // The earlier ad is dropped before the request, so until the new one arrives appOpenAd is
        // null and nothing can be shown.
        appOpenAd?.Destroy();
        appOpenAd = null;
        if (string.IsNullOrEmpty(appOpenAdID) || ads.ShowTestAds)
        {
            appOpenAdID = AdmobAdManager.AppOpenTestId;
        }

        isloadingAppOpen = true;
        ads.Network.Load(AdFormat.AppOpen, appOpenAdID, new AdRequest(), (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                ads.Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
                appOPenLoaded = true;
                appOpenAd = ad;
                RegisterEventHandlers(ad);
            }
            else
            {
                // A failed load is not repeated here; clearing the flags lets a later show attempt
                // request again.
                isloadingAppOpen = false;
                appOPenLoaded = false;
            }
        });
    }

    private void RegisterEventHandlers(FullScreenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            isloadingAppOpen = false;
            appOPenLoaded = false;
            ads.Log.Info("App open ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            blackScreen?.SetActive(false);
            showBannersForAppOpenAd();
            ads.Log.Info("App open ad full screen content closed.");
            ads.wentToBackground = false;
            // Both flags must be false before LoadAppOpenAd runs, or its guard would return
            // without a request.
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
            ads.Log.Info("App open ad failed to open full screen content with error : " + error);
        };
        ad.OnAdImpressionRecorded += () => AdRuntime.Count("app_open");
    }

    public void hideBannerAdsForAppOpen()
    {
        blackScreen?.SetActive(true);
        banners.HideShowing();
    }

    public void showBannersForAppOpenAd()
    {
        blackScreen?.SetActive(false);
        banners.ShowShowing();
    }

    /// <summary>Pause and resume of the application: a resume after the player really left shows the ad.</summary>
    public void OnAppPause(bool paused)
    {
        ads.Log.Info("application pause");
        // With showAppOpenAd off, a pause is not recorded either, so turning it on while the game
        // is away does not by itself make the resume count.
        if (ads.stopShowingAds || !showAppOpenAd)
        {
            return;
        }

        if (paused)
        {
            ads.wentToBackground = true;
            return;
        }

        // A new resume replaces a delay still running, so two quick resumes lead to one show
        // attempt.
        _delayInAppOpen?.Stop();
        _delayInAppOpen = ads.Start(DelayInAppOpen());
    }

    private IEnumerator<Wait> DelayInAppOpen()
    {
        // An ad event that clears wentToBackground during this wait cancels the show, because
        // showAdmobAppOpenAd reads the flag again.
        yield return Wait.RealSeconds(0.15);
        if (!ads.wentToBackground)
        {
            yield return Wait.NextFrame;
        }

        showAdmobAppOpenAd();
    }

    public void showAdmobAppOpenAd()
    {
        if (ads.stopShowingAds || !ads.wentToBackground)
        {
            return;
        }

        if (appOpenAd is { } ad && ad.CanShowAd())
        {
            hideBannerAdsForAppOpen();
            ad.Show();
        }
        else
        {
            // If a request is already running, this call returns at its guard, so repeated
            // attempts do not pile up loads.
            LoadAppOpenAd();
            ads.Log.Info("App open ad is not ready yet.");
        }
    }
}
