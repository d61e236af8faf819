/*
 * Works on two lists matched by index: banner holds each slot's settings and state, _bannerView
 * the network view made for it. CreateBannerView fills the second list and attaches the handlers,
 * which record loads and schedule delayed reloads after failures. Showing and hiding by index sets
 * the slot's isAlreadyShowing, and that flag tells HideShowing and ShowShowing which views to
 * touch. Once AdRuntime.stopShowingAds is set, nothing is created, loaded, shown or hidden by
 * index.
 */
using System.Globalization;
using Busway.Platform.Services.Ads;
using Busway.Platform.Timing;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The banner slots: one network view per slot, created once the network is up, loaded, reloaded
/// at most three times after a failure while online, and shown or hidden by index.
/// </summary>
internal sealed class BannerSlots(AdRuntime ads)
{
    public List<bannerView> banner = [];
    public List<BannerView?> _bannerView = [];

    public void CreateBannerView()
    {
        if (ads.stopShowingAds)
        {
            return;
        }

        for (var i = 0; i < banner.Count; i++)
        {
            ads.Log.Info("Creating Banner With Index" + i.ToString(CultureInfo.InvariantCulture));
            // The entry must exist before CreateBannerViewCustom runs, as that method returns
            // without a view when the index is past the end. For slot 0 and an empty list, one
            // null is added.
            while (_bannerView.Count < i + 1)
            {
                _bannerView.Add(null);
            }

            if (string.IsNullOrEmpty(banner[i].BannerId) || ads.ShowTestAds)
            {
                banner[i].BannerId = AdmobAdManager.BannerTestId;
            }

            CreateBannerViewCustom(i);
            ListenToAdEvents(_bannerView[i]!, i);
        }
    }

    private void CreateBannerViewCustom(int index)
    {
        if (ads.stopShowingAds || index < 0 || index >= _bannerView.Count)
        {
            return;
        }

        // The old view is destroyed before its entry is overwritten, since no other reference to
        // it is kept here.
        _bannerView[index]?.Destroy();
        var slot = banner[index];
        slot.Network = ads.Network;
        slot.Log = ads.Log;
        var size = slot._AdSize ?? AdSize.Banner;
        _bannerView[index] = ads.Network.CreateBanner(slot.BannerId ?? AdmobAdManager.BannerTestId, size, slot.BannerPosition);
        LoadBannerAd(index);
    }

    private void LoadBannerAd(int index)
    {
        if (ads.stopShowingAds || index < 0 || index >= banner.Count)
        {
            return;
        }

        // A missing view is created first, and CreateBannerViewCustom then calls back here to load
        // it. The two do not loop: the second pass finds the view, and an index past the end of
        // _bannerView makes the creation return at once.
        if (index >= _bannerView.Count || _bannerView[index] is null)
        {
            CreateBannerViewCustom(index);
            return;
        }

        _bannerView[index]!.LoadAd(new AdRequest());
    }

    private void ListenToAdEvents(BannerView view, int index)
    {
        var i = index.ToString(CultureInfo.InvariantCulture);
        view.OnBannerAdLoaded += () =>
        {
            var slot = banner[index];
            slot.bannerLoaded = true;
            // An always-showing slot is marked visible on load, and a slot already marked keeps
            // its view up. Any other view is hidden until showBannerAd asks for it.
            if (slot.isAlwaysShowingAd)
            {
                slot.isAlreadyShowing = true;
            }
            else if (!slot.isAlreadyShowing)
            {
                view.Hide();
            }

            ads.Log.Info("Banner ad loaded: " + i);
        };
        view.OnBannerAdLoadFailed += error =>
        {
            // A failure while offline uses up no retry and schedules no reload.
            if (ads.Offline)
            {
                return;
            }

            var slot = banner[index];
            slot.bannerLoaded = false;
            // From a count of 0, the failures that find 0, 1 and 2 each schedule a reload; the
            // next finds 3 and only logs. A successful load does not set the count back.
            if (slot.retryAttempted <= 2)
            {
                slot.retryAttempted++;
                ads.Start(waitForBannerReload(index));
            }

            ads.Log.Error(string.Format(CultureInfo.InvariantCulture, "fail to load banner: {0}", index) + error);
        };
        view.OnAdImpressionRecorded += () => ads.Log.Info("banner recorded impression");
        view.OnAdPaid += value => ads.Log.Info(string.Format(CultureInfo.InvariantCulture, "admob Banner {0} paid {1}.", index, value.Value));
    }

    private IEnumerator<Wait> waitForBannerReload(int index)
    {
        // LoadBannerAd checks stopShowingAds again after the five seconds, so a stop set meanwhile
        // cancels the reload.
        yield return Wait.RealSeconds(5);
        LoadBannerAd(index);
    }

    public void showBannerAd(int index)
    {
        // Requiring a view entry for every slot makes this do nothing until CreateBannerView has
        // filled the list.
        if (ads.stopShowingAds || index < 0 || index >= banner.Count || _bannerView.Count < banner.Count || index >= _bannerView.Count)
        {
            return;
        }

        var slot = banner[index];
        if (_bannerView[index] is not { } view)
        {
            CreateBannerViewCustom(index);
            return;
        }

        if (slot.isAlreadyShowing)
        {
            return;
        }

        // Only starts a load and leaves isAlreadyShowing false, so the loaded handler hides the
        // view unless the slot is always showing; a later call then shows it.
        if (!slot.bannerLoaded)
        {
            LoadBannerAd(index);
            return;
        }

        slot.isAlreadyShowing = true;
        view.Show();
        ads.Log.Info("Banner Showing: " + index.ToString(CultureInfo.InvariantCulture));
    }

    public void hideBanner(int index)
    {
        if (ads.stopShowingAds || index < 0 || index >= banner.Count)
        {
            return;
        }

        if (index < _bannerView.Count && _bannerView[index] is { } view)
        {
            // Clearing the flag keeps ShowShowing from bringing this banner back when an app-open
            // ad closes.
            banner[index].isAlreadyShowing = false;
            view.Hide();
            ads.Log.Info("Banner Hidden: " + index.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Hides the view of every slot meant to be visible, leaving the wish set so it can come back.</summary>
    public void HideShowing()
    {
        // The lists can differ in length, so the loop ends with the shorter one: two slots and no
        // views yet means no pass at all.
        for (var i = 0; i < banner.Count && i < _bannerView.Count; i++)
        {
            if (banner[i].isAlreadyShowing)
            {
                _bannerView[i]?.Hide();
            }
        }
    }

    /// <summary>Shows the view of every slot meant to be visible again.</summary>
    public void ShowShowing()
    {
        for (var i = 0; i < banner.Count && i < _bannerView.Count; i++)
        {
            if (banner[i].isAlreadyShowing)
            {
                _bannerView[i]?.Show();
            }
        }
    }
}
