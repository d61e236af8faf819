/*
 * Keeps interstitials ready by slot index, where interstitialAdID[i] and interstitialBools[i]
 * describe the same slot. loadAllIntersitialAds pairs the two lists up and must run first, because
 * both loading and showing reject an index that has no record. The load callback stores the ad in
 * its record and hooks the handlers that free the slot and ask for the next ad. Showing runs as a
 * coroutine started on the shared AdRuntime, which also holds the stop flag and the time scale.
 */
using System.Globalization;
using Busway.Platform.Services.Ads;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The pool of interstitials: one record per unit id, loaded 1 s after the network is up, shown by
/// index, and reloaded after each close or failed show. A slot stays busy from its load until its
/// ad opened, closed or failed, so no second load starts under it.
/// </summary>
internal sealed class InterstitialPool(AdRuntime ads, AdPanels panels)
{
    public List<string?> interstitialAdID = [];
    public List<interstitialAd> interstitialBools = [];

    public IEnumerator<Wait> loadAllIntersitialAds()
    {
        // Rebuilds the records only when the counts differ, and carries old ones over by index so
        // their ads and flags survive: with 1 record and 3 ids, slot 0 is kept and slots 1 and 2
        // start empty.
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

        yield return Wait.RealSeconds(1);
        for (var i = 0; i < interstitialBools.Count; i++)
        {
            LoadInterstitialAd(i);
        }
    }

    public void LoadInterstitialAd(int index)
    {
        if (ads.stopShowingAds || index < 0 || index >= interstitialBools.Count)
        {
            return;
        }

        var record = interstitialBools[index];
        if (record.isLoading || record.isLoaded)
        {
            return;
        }

        ads.Log.Info("loading intersitial ad " + index.ToString(CultureInfo.InvariantCulture));
        record.isLoading = true;
        record._interstitialAd?.Destroy();
        record._interstitialAd = null;
        // Replaces ids across the whole list, not just this slot's, and overwrites the configured
        // ids without keeping them aside.
        for (var i = 0; i < interstitialAdID.Count; i++)
        {
            if (string.IsNullOrEmpty(interstitialAdID[i]) || ads.ShowTestAds)
            {
                interstitialAdID[i] = AdmobAdManager.InterstitialTestId;
            }
        }

        ads.Network.Load(AdFormat.Interstitial, interstitialAdID[index]!, new AdRequest(), (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                ads.Log.Info(string.Format(CultureInfo.InvariantCulture, "Interstitial{0} ad loaded with response : ", index) + ad.GetResponseInfo());
                record._interstitialAd = ad;
                record.isLoaded = true;
                // Stays true after a successful load: the slot is held by its waiting ad until a
                // handler clears the flag.
                record.isLoading = true;
                RegisterReloadHandler(ad, index);
            }
            else
            {
                ads.Log.Info("interstitial ad failed to load an ad with error : " + error);
                // With both flags down, the next show request for this slot can start a new load.
                record.isLoaded = false;
                record.isLoading = false;
            }
        });
    }

    private void RegisterReloadHandler(FullScreenAd ad, int index)
    {
        var record = interstitialBools[index];
        ad.OnAdFullScreenContentOpened += () =>
        {
            record.isLoading = false;
            ads.wentToBackground = false;
            ads.Log.Info("Intersitial ad opened");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            record.isLoading = false;
            panels.adClosed();
            LoadInterstitialAd(index);
            ads.Log.Info("intersitial ad closed");
        };
        ad.OnAdFullScreenContentFailed += _ =>
        {
            record.isLoading = false;
            panels.adClosed();
            ads.Log.Info("fail To load");
            LoadInterstitialAd(index);
            record.isLoading = false;
            ads.Log.Info("intersitial ad fail to load");
        };
        ad.OnAdImpressionRecorded += () => AdRuntime.Count("interstitial");
    }

    public void ShowAdmobInterstitialAd(int index)
    {
        if (ads.stopShowingAds || index < 0 || index >= interstitialBools.Count)
        {
            return;
        }

        ads.Start(showInstersitialAd(index));
    }

    private IEnumerator<Wait> showInstersitialAd(int index)
    {
        ads.currentTimeScale = ads.TimeScale;
        var record = interstitialBools[index];
        if (record._interstitialAd is { } ad && ad.CanShowAd())
        {
            ad.Show();
        }
        else
        {
            ads.TimeScale = ads.currentTimeScale;
            LoadInterstitialAd(index);
            panels.adClosed();
        }

        // Cleared as soon as Show returns, so that the reload asked for when the ad later closes
        // gets past the isLoaded check.
        record.isLoaded = false;
        // Nothing here waits; this statement makes the method an iterator that ads.Start can run.
        yield break;
    }
}
