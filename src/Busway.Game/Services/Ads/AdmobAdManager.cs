using System.Globalization;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Core;
using Busway.Platform.Scenes;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Consent;
using Busway.Platform.Timing;
using Busway.Platform.UI;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The game's one ad manager. It lives from the start-up scene on (its object survives every load,
/// with its panels): the version stop, the ads start and the first loads of every format, and the
/// move to the next scene. The formats themselves are its parts: the banner slots, the interstitial
/// pool, the rewarded ad and rewarded interstitial with the rewarded flow and its panels, and the
/// app-open ad; the fields and operations below are theirs, reached by the names screens, scenes
/// and the dump know.
/// </summary>
public sealed class AdmobAdManager : Behaviour, IRemoteStartedAds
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

    /// <summary>Tag of the screen that asked for the rewarded ad now showing: "gameplayy" or "MAINMENU".</summary>
    public static string rewardState = string.Empty;

    /// <summary>The first manager that woke.</summary>
    public static AdmobAdManager? instance;

    public string nextSceneName = string.Empty;
    public bool isAdmobIntiaalized;

    private readonly AdRuntime _ads;
    private readonly AdPanels _panels;
    private readonly BannerSlots _banners;
    private readonly InterstitialPool _interstitials;
    private readonly RewardedVideo _video;
    private readonly RewardedInterstitial _rewardedInter;
    private readonly RewardedFlow _rewarded;
    private readonly AppOpenAd _appOpen;
    private bool _nextSceneLoaded;
    private Scene? _startScene;

    public AdmobAdManager()
    {
        _ads = new AdRuntime(this);
        _panels = new AdPanels(_ads);
        _banners = new BannerSlots(_ads);
        _interstitials = new InterstitialPool(_ads, _panels);
        _video = new RewardedVideo(_ads, _panels);
        _rewardedInter = new RewardedInterstitial(_ads, _panels);
        _rewarded = new RewardedFlow(_ads, _panels, _video, _rewardedInter);
        _appOpen = new AppOpenAd(_ads, _banners);
    }

    // ---- the fields, by the names the scene and the dump use -----------------------------

    public SceneObject? blackScreen { get => _appOpen.blackScreen; set => _appOpen.blackScreen = value; }

    public SceneObject? loadingAdPanel { get => _panels.loadingAdPanel; set => _panels.loadingAdPanel = value; }

    public SceneObject? rewardGarentedPanel { get => _panels.rewardGarentedPanel; set => _panels.rewardGarentedPanel = value; }

    public SceneObject? failToLoadAdPanel { get => _panels.failToLoadAdPanel; set => _panels.failToLoadAdPanel = value; }

    /// <summary>The reward panel's line that says what was earned (by the reward tag).</summary>
    public Text? rewardEarnedText { get => _panels.rewardEarnedText; set => _panels.rewardEarnedText = value; }

    /// <summary>The fail panel's message: no ad, or closed before the end.</summary>
    public Text? failText { get => _panels.failText; set => _panels.failText = value; }

    public bool ShowTestAds { get => _ads.ShowTestAds; set => _ads.ShowTestAds = value; }

    public List<bannerView> banner { get => _banners.banner; set => _banners.banner = value; }

    public List<BannerView?> _bannerView { get => _banners._bannerView; set => _banners._bannerView = value; }

    public List<string?> interstitialAdID { get => _interstitials.interstitialAdID; set => _interstitials.interstitialAdID = value; }

    public string? RewardeInterstitialAdID { get => _rewardedInter.RewardeInterstitialAdID; set => _rewardedInter.RewardeInterstitialAdID = value; }

    public bool wantToShowRewardedInterstitialAd { get => _rewardedInter.wantToShowRewardedInterstitialAd; set => _rewardedInter.wantToShowRewardedInterstitialAd = value; }

    public FullScreenAd? _rewardedInterstitialAd { get => _rewardedInter._rewardedInterstitialAd; set => _rewardedInter._rewardedInterstitialAd = value; }

    public FullScreenAd? _rewardedAd { get => _video._rewardedAd; set => _video._rewardedAd = value; }

    public string? rewardedVideoID { get => _video.rewardedVideoID; set => _video.rewardedVideoID = value; }

    public bool wantToShowVideoAd { get => _video.wantToShowVideoAd; set => _video.wantToShowVideoAd = value; }

    public string? appOpenAdID { get => _appOpen.appOpenAdID; set => _appOpen.appOpenAdID = value; }

    public bool showAppOpenAd { get => _appOpen.showAppOpenAd; set => _appOpen.showAppOpenAd = value; }

    public FullScreenAd? appOpenAd { get => _appOpen.appOpenAd; set => _appOpen.appOpenAd = value; }

    public bool stopShowingAds { get => _ads.stopShowingAds; set => _ads.stopShowingAds = value; }

    public List<interstitialAd> interstitialBools { get => _interstitials.interstitialBools; set => _interstitials.interstitialBools = value; }

    public float currentTimeScale { get => _ads.currentTimeScale; set => _ads.currentTimeScale = value; }

    public bool isloadingAppOpen { get => _appOpen.isloadingAppOpen; set => _appOpen.isloadingAppOpen = value; }

    public bool appOPenLoaded { get => _appOpen.appOPenLoaded; set => _appOpen.appOPenLoaded = value; }

    public bool wentToBackground { get => _ads.wentToBackground; set => _ads.wentToBackground = value; }

    public bool isLoadingRewardedINtersitialAd { get => _rewardedInter.isLoadingRewardedINtersitialAd; set => _rewardedInter.isLoadingRewardedINtersitialAd = value; }

    public bool isLoadedRewardedIntersitialAd { get => _rewardedInter.isLoadedRewardedIntersitialAd; set => _rewardedInter.isLoadedRewardedIntersitialAd = value; }

    public int retryAttemptRewarded { get => _rewardedInter.retryAttemptRewarded; set => _rewardedInter.retryAttemptRewarded = value; }

    /// <summary>How many times this manager loaded <see cref="nextSceneName"/> (once, at most).</summary>
    public int NextSceneLoads { get; private set; }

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

        _ads.Network.Initialize(_ =>
        {
            isAdmobIntiaalized = true;
            onInitializationComp();
        });
    }

    public void onInitializationComp()
    {
        _banners.CreateBannerView();
        StartSequence(_interstitials.loadAllIntersitialAds());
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

    public void showBannerAd(int index) => _banners.showBannerAd(index);

    public void hideBanner(int index) => _banners.hideBanner(index);

    public void hideBannerAdsForAppOpen() => _appOpen.hideBannerAdsForAppOpen();

    public void showBannersForAppOpenAd() => _appOpen.showBannersForAppOpenAd();

    // ---- full screen ---------------------------------------------------------------------

    public void LoadInterstitialAd(int index) => _interstitials.LoadInterstitialAd(index);

    public void ShowAdmobInterstitialAd(int index) => _interstitials.ShowAdmobInterstitialAd(index);

    public void LoadRewardedAd() => _video.LoadRewardedAd();

    public void ShowRewardedVideoAd() => _video.ShowRewardedVideoAd();

    public void LoadRewardedInterstitialAd() => _rewardedInter.LoadRewardedInterstitialAd();

    public void ShowRewardedInterstitialAd() => _rewardedInter.ShowRewardedInterstitialAd();

    public void Show_RewardedVideoAd_RewardedIntersitialAd() => _rewarded.Show_RewardedVideoAd_RewardedIntersitialAd();

    public void AdReset() => _panels.AdReset();

    /// <summary>Routes the reward to the screen that asked for it, by <see cref="rewardState"/> (never cleared).</summary>
    public void gotReward() => RewardedFlow.gotReward(Engine, rewardState);

    public void LoadAppOpenAd() => _appOpen.LoadAppOpenAd();

    public void showAdmobAppOpenAd() => _appOpen.showAdmobAppOpenAd();

    /// <summary>Pause and resume of the application: a resume after the player really left shows the app-open ad.</summary>
    protected override void OnAppPause(bool paused) => _appOpen.OnAppPause(paused);
}
