using System.Globalization;
using Busway.Game.Services.Analytics;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Core;
using Busway.Platform.Device;
using Busway.Platform.Scenes;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Consent;
using Busway.Platform.Services.Reachability;
using Busway.Platform.Timing;
using Busway.Platform.UI;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The game's one ad manager. It lives from the start-up scene on (its object survives every load,
/// with its panels): the version stop, the ads start and the first loads of every format, the move
/// to the next scene, the banner slots, the interstitial pool, the rewarded formats with their
/// panels and the time scale around them, the app-open ad on return to the game, and the routing
/// of an earned reward to the screen that asked for it.
/// </summary>
public sealed partial class AdmobAdManager : Behaviour
{
    public const string BannerTestId = "ca-app-pub-3940256099942544/6300978111";
    public const string InterstitialTestId = "ca-app-pub-3940256099942544/1033173712";
    public const string RewardedTestId = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitialTestId = "ca-app-pub-3940256099942544/5354046379";
    public const string AppOpenTestId = "ca-app-pub-3940256099942544/9257395921";

    /// <summary>What the fail panel says when no rewarded ad could be shown.</summary>
    public const string NoAdText = "No ad is available right now. Please try again later.";

    /// <summary>What the fail panel says when a rewarded ad was closed before its reward.</summary>
    public const string ClosedEarlyText = "Closed before the end: no reward";

    /// <summary>The rewarded interstitial's request keyword.</summary>
    public const string RewardedInterstitialKeyword = "busway-house-ads";

    public SceneObject? blackScreen;
    public SceneObject? loadingAdPanel;
    public SceneObject? rewardGarentedPanel;
    public SceneObject? failToLoadAdPanel;

    /// <summary>The reward panel's line that says what was earned (by the reward tag).</summary>
    public Text? rewardEarnedText;

    /// <summary>The fail panel's message: no ad, or closed before the end.</summary>
    public Text? failText;
    public string nextSceneName = string.Empty;
    public bool ShowTestAds;
    public List<bannerView> banner = [];
    public List<BannerView?> _bannerView = [];
    public List<string?> interstitialAdID = [];

    /// <summary>Tag of the screen that asked for the rewarded ad now showing: "gameplayy" or "MAINMENU".</summary>
    public static string rewardState = string.Empty;

    public string? RewardeInterstitialAdID;
    public bool wantToShowRewardedInterstitialAd;
    public FullScreenAd? _rewardedInterstitialAd;
    public FullScreenAd? _rewardedAd;
    public string? rewardedVideoID;
    public bool wantToShowVideoAd;
    public string? appOpenAdID;
    public bool showAppOpenAd;
    public FullScreenAd? appOpenAd;

    /// <summary>The first manager that woke.</summary>
    public static AdmobAdManager? instance;

    public bool stopShowingAds;
    public bool isAdmobIntiaalized;
    public List<interstitialAd> interstitialBools = [];
    public float currentTimeScale = 1f;
    public bool isloadingAppOpen;
    public bool appOPenLoaded;
    public bool wentToBackground;
    public bool isLoadingRewardedINtersitialAd;
    public bool isLoadedRewardedIntersitialAd;
    public int retryAttemptRewarded;

    private IAdNetwork? _network;
    private Sequence? _delayInAppOpen;
    private bool _nextSceneLoaded;
    private Scene? _startScene;
    private bool _rewardedInterstitialEarned;
    private bool _rewardedVideoEarned;

    /// <summary>How many times this manager loaded <see cref="nextSceneName"/> (once, at most).</summary>
    public int NextSceneLoads { get; private set; }

    private IAdNetwork Network => _network ??= Engine.Services.Get<IAdNetwork>();

    private float TimeScale
    {
        get => Engine.Clock.TimeScale;
        set => Engine.Clock.TimeScale = value;
    }

    protected override void OnCreate()
    {
        instance ??= this;
        _startScene = SceneObject.Scene;
        Engine.KeepAlive(SceneObject);
    }

    // ---- start-up ------------------------------------------------------------------------

    /// <summary>The version stop, then the start of the ads network (in every case).</summary>
    public void InitAds()
    {
        if (remoteConfig.StopShowingAllAds &&
            remoteConfig.versionToStopAds.ToString(CultureInfo.InvariantCulture) == Engine.Device.Version)
        {
            stopShowingAds = true;
        }

        Network.Initialize(_ =>
        {
            isAdmobIntiaalized = true;
            onInitializationComp();
        });
    }

    public void onInitializationComp()
    {
        CreateBannerView();
        StartSequence(loadAllIntersitialAds());
        LoadAppOpenAd();
        LoadRewardedInterstitialAd();
        LoadRewardedAd();
        StartSequence(LoadNextScene());
    }

    /// <summary>
    /// Four seconds of real time, then the next scene, in place of the current one. Two of these
    /// run after a good fetch (the remote configuration's and this manager's); only the first to
    /// finish loads, so the scene the player reached is never replaced by a second load of it.
    /// A consent form still open then is answered first, over the start-up screen: the splash and
    /// the screens after it never start under it. The ads themselves are not held back by it.
    /// </summary>
    public IEnumerator<Wait> LoadNextScene()
    {
        yield return Wait.RealSeconds(4);
        while (Engine.Services.Find<IConsentService>() is { IsFormShowing: true })
        {
            yield return Wait.NextFrame;
        }

        if (_nextSceneLoaded)
        {
            yield break;
        }

        _nextSceneLoaded = true;

        // A script or a --scene start may have moved on already; the start-up chain never
        // replaces a scene the player has reached.
        if (_startScene is not null && Engine.Scenes.ActiveScene != _startScene)
        {
            Engine.Log.Info($"ads: the start-up scene was left before its wait ended; \"{nextSceneName}\" is not loaded");
            yield break;
        }

        NextSceneLoads++;
        Engine.Scenes.LoadScene(nextSceneName);
    }

    // ---- banners -------------------------------------------------------------------------

    private void CreateBannerView()
    {
        if (stopShowingAds)
        {
            return;
        }

        for (var i = 0; i < banner.Count; i++)
        {
            Engine.Log.Info("Creating Banner With Index" + i.ToString(CultureInfo.InvariantCulture));
            while (_bannerView.Count < i + 1)
            {
                _bannerView.Add(null);
            }

            if (string.IsNullOrEmpty(banner[i].BannerId) || ShowTestAds)
            {
                banner[i].BannerId = BannerTestId;
            }

            CreateBannerViewCustom(i);
            ListenToAdEvents(_bannerView[i]!, i);
        }
    }

    private void CreateBannerViewCustom(int index)
    {
        if (stopShowingAds || index < 0 || index >= _bannerView.Count)
        {
            return;
        }

        _bannerView[index]?.Destroy();
        var slot = banner[index];
        slot.Network = Network;
        slot.Log = Engine.Log;
        var size = slot._AdSize ?? AdSize.Banner;
        _bannerView[index] = Network.CreateBanner(slot.BannerId ?? BannerTestId, size, slot.BannerPosition);
        LoadBannerAd(index);
    }

    private void LoadBannerAd(int index)
    {
        if (stopShowingAds || index < 0 || index >= banner.Count)
        {
            return;
        }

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
            if (slot.isAlwaysShowingAd)
            {
                slot.isAlreadyShowing = true;
            }
            else if (!slot.isAlreadyShowing)
            {
                view.Hide();
            }

            Engine.Log.Info("Banner ad loaded: " + i);
        };
        view.OnBannerAdLoadFailed += error =>
        {
            if (Engine.Services.Get<IInternetReachability>().Reachability == NetworkReachability.NotReachable)
            {
                return;
            }

            var slot = banner[index];
            slot.bannerLoaded = false;
            if (slot.retryAttempted <= 2)
            {
                slot.retryAttempted++;
                StartSequence(waitForBannerReload(index));
            }

            Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "fail to load banner: {0}", index) + error);
        };
        view.OnAdImpressionRecorded += () => Engine.Log.Info("banner recorded impression");
        view.OnAdPaid += value => Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "admob Banner {0} paid {1}.", index, value.Value));
    }

    private IEnumerator<Wait> waitForBannerReload(int index)
    {
        yield return Wait.RealSeconds(5);
        LoadBannerAd(index);
    }

    public void showBannerAd(int index)
    {
        if (stopShowingAds || index < 0 || index >= banner.Count || _bannerView.Count < banner.Count || index >= _bannerView.Count)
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

        if (!slot.bannerLoaded)
        {
            LoadBannerAd(index);
            return;
        }

        slot.isAlreadyShowing = true;
        view.Show();
        Engine.Log.Info("Banner Showing: " + index.ToString(CultureInfo.InvariantCulture));
    }

    public void hideBanner(int index)
    {
        if (stopShowingAds || index < 0 || index >= banner.Count)
        {
            return;
        }

        if (index < _bannerView.Count && _bannerView[index] is { } view)
        {
            banner[index].isAlreadyShowing = false;
            view.Hide();
            Engine.Log.Info("Banner Hidden: " + index.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void hideBannerAdsForAppOpen()
    {
        blackScreen?.SetActive(true);
        for (var i = 0; i < banner.Count && i < _bannerView.Count; i++)
        {
            if (banner[i].isAlreadyShowing)
            {
                _bannerView[i]?.Hide();
            }
        }
    }

    public void showBannersForAppOpenAd()
    {
        blackScreen?.SetActive(false);
        for (var i = 0; i < banner.Count && i < _bannerView.Count; i++)
        {
            if (banner[i].isAlreadyShowing)
            {
                _bannerView[i]?.Show();
            }
        }
    }

    private static void Count(string format) =>
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.AdShown, new Dictionary<string, object> { ["format"] = format });
}
