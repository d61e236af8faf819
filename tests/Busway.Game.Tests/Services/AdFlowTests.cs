/*
 * Drives the ad manager against a simulated ad network inside a started game, and checks what the
 * player sees, what is paid and what happens to the clock. xUnit builds a new instance per test
 * case, so each case gets its own StartupRun with the ads already started. A typical test asks for
 * an ad, runs time past the wait, presses the ad's own button by its label and then looks at
 * panels, logs and slot records. The reward tag, the CallAds instance and the remote flags are
 * static, so the shared collection matters: its tests do not run in parallel.
 */
using Busway.Game.Services.Ads;
using Busway.Game.Services.Startup;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Services;

/// <summary>The ad manager's full-screen flows, panels and time scale, the placements and the app-open ad.</summary>
[Collection(ServicesCollection.Name)]
public sealed class AdFlowTests : IDisposable
{
    /// <summary>
    /// The tests count on ads being held as soon as start-up is done, hence the fill rate of 1.
    /// With consent not required, no form has to be answered first.
    /// </summary>
    private readonly StartupRun _run = new(new ServicesOptions { AdFillRate = 1, Consent = ConsentMode.NotRequired });

    public AdFlowTests() => _run.StartAds();

    public void Dispose() => _run.Dispose();

    private AdmobAdManager Ads => _run.Ads;

    private LocalAdNetwork Network => _run.Engine.Services.Get<LocalAdNetwork>();

    private float TimeScale
    {
        get => _run.Engine.Clock.TimeScale;
        set => _run.Engine.Clock.TimeScale = value;
    }

    /// <summary>
    /// Fails at the click itself when the button is missing, so a later assertion does not have to
    /// explain a press that never happened.
    /// </summary>
    private void Click(string label) => Assert.True(_run.Host.Click(label), $"no button \"{label}\"");

    /// <summary>
    /// The third case starts with the clock already at 0. It shows that closing the ad puts back
    /// the scale found before it, not simply 1.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void A_rewarded_video_freezes_the_game_and_pays_through_the_reward_panel_only_when_watched(float scale, bool watch)
    {
        var paid = 0;
        // Target returns the action to run, so asking the route for its target pays nothing; the
        // counter moves when the inner lambda is called.
        _run.Engine.Services.Get<MainMenuRewardRoute>().Target = () => () => paid++;
        TimeScale = scale;
        Ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        // The tag is set after the request and still decides who is paid, because it is read when
        // the reward is handed out.
        AdmobAdManager.rewardState = "MAINMENU";
        Assert.Equal(0f, TimeScale);
        Assert.True(Ads.loadingAdPanel!.ActiveSelf);
        // The time scale is 0 here, yet the 2 s wait before the ad runs out, so that wait counts
        // real time and not game time.
        _run.Run(2.1);
        Assert.Equal(AdFormat.Rewarded, Network.Showing?.Format);
        // Running 0.2 s past the ad's length earns the reward and brings up the close button.
        // After 1 s the ad is still unfinished and offers the skip button instead.
        _run.Run(watch ? Network.RewardedLength + 0.2 : 1);
        Click(watch ? LocalAdNetwork.CloseLabel : LocalAdNetwork.SkipLabel);
        _run.Step(2);

        Assert.Equal(scale, TimeScale);
        Assert.False(Ads.loadingAdPanel.ActiveSelf);
        Assert.Equal(watch, Ads.rewardGarentedPanel!.ActiveSelf);
        Assert.True(_run.Logged("Rewarded ad full screen content closed."));

        // Closed early, the player is told why nothing came (not that there was no ad).
        Assert.Equal(!watch, Ads.failToLoadAdPanel!.ActiveSelf);
        if (!watch)
        {
            Assert.Equal(AdmobAdManager.ClosedEarlyText, Ads.failText!.Value);
            Click(StartupScene.FailOkLabel);
        }

        if (watch)
        {
            Click(StartupScene.ClaimLabel);
            Assert.Equal(1, paid);
            Assert.False(Ads.rewardGarentedPanel.ActiveSelf);
        }

        // Covers the early close: even after the fail panel was dismissed, nothing has been paid.
        Assert.Equal(0, watch ? 0 : paid);
        // The rewarded ad reloads after each close.
        _run.Run(1.5);
        Assert.True(Ads._rewardedAd?.CanShowAd());
    }

    /// <summary>
    /// Runs both outcomes of the fallback format. Unlike the rewarded video test it pays through
    /// the gameplay route, so the two tests together cover both reward routes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_interstitial_closed_before_its_reward_shows_the_fail_panel_and_pays_nothing(bool watch)
    {
        var paid = 0;
        _run.Engine.Services.Get<GameplayyRewardRoute>().Target = () => () => paid++;
        // No rewarded video held: the request falls through to the rewarded interstitial.
        Ads._rewardedAd = null;
        Ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        AdmobAdManager.rewardState = "gameplayy";
        _run.Run(2.1);
        Assert.Equal(AdFormat.RewardedInterstitial, Network.Showing?.Format);
        _run.Run(watch ? Network.RewardedLength + 0.2 : 1);
        Click(watch ? LocalAdNetwork.CloseLabel : LocalAdNetwork.SkipLabel);
        _run.Step(2);

        Assert.Equal(watch, Ads.rewardGarentedPanel!.ActiveSelf);
        Assert.Equal(!watch, Ads.failToLoadAdPanel!.ActiveSelf);
        // Each outcome has its own text on its own panel: the reward text is read when the ad was
        // watched, the fail text when it was skipped.
        Assert.Equal(watch ? "Mission skipped" : AdmobAdManager.ClosedEarlyText, watch ? Ads.rewardEarnedText!.Value : Ads.failText!.Value);
        Assert.Equal(watch, _run.Logged("Rewarded interstitial ad rewarded the user. Type: reward, amount: 1."));
        // The loaded flag is down after either outcome, because showing the ad uses it up whether
        // or not it paid.
        Assert.False(Ads.isLoadedRewardedIntersitialAd);
        if (watch)
        {
            Click(StartupScene.ClaimLabel);
        }
        else
        {
            Click(StartupScene.FailOkLabel);
        }

        Assert.Equal(watch ? 1 : 0, paid);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void A_reward_request_with_nothing_held_shows_the_fail_panel_at_once_and_the_retry_waits_in_game_time()
    {
        // With both formats emptied there is nothing to wait for, so the panel is checked without
        // running any time. The text must be the one for a missing ad, not the one for an ad
        // closed early.
        Ads._rewardedAd = null;
        Ads._rewardedInterstitialAd = null;
        Ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        Assert.True(Ads.failToLoadAdPanel!.ActiveSelf);
        Assert.Equal(AdmobAdManager.NoAdText, Ads.failText!.Value);
        Click(StartupScene.FailOkLabel);

        // A held rewarded interstitial that cannot show: the 2 s wait, a fail, then a retry 2 s of game time later.
        Ads._rewardedInterstitialAd = null;
        Ads.isLoadedRewardedIntersitialAd = false;
        Ads.ShowRewardedInterstitialAd();
        _run.Run(2.1);
        Assert.Equal(1, Ads.retryAttemptRewarded);
        Assert.True(Ads.failToLoadAdPanel.ActiveSelf);
        // With the clock stopped, 3 s of real time pass, more than the 2 s retry delay. The count
        // stays at the one load logged earlier, which proves that the retry follows game time.
        TimeScale = 0;
        _run.Run(3);
        Assert.Equal(1, _run.Lines.Count(l => l.Text == "Loading the rewarded interstitial ad."));
        TimeScale = 1;
        // Once the clock runs again, 2.1 s is enough for the retry, and the count goes from 1 to
        // 2.
        _run.Run(2.1);
        Assert.Equal(2, _run.Lines.Count(l => l.Text == "Loading the rewarded interstitial ad."));
    }

    /// <summary>
    /// InterCount is the slot whose turn is next. It goes 0, 1 and back to 0 over two shows, and a
    /// request that is refused must not move it.
    /// </summary>
    [Fact]
    public void Interstitial_requests_alternate_slots_0_and_1_and_gated_keys_follow_their_flags()
    {
        var calls = CallAds.instance!;
        calls.ShowAdmobInterstitial();
        Assert.Equal(AdFormat.Interstitial, Network.Showing?.Format);
        Assert.False(Ads.interstitialBools[0].isLoaded);
        _run.Step();
        Assert.True(_run.Logged("Intersitial ad opened"));
        // The close button cannot be pressed until the network's close delay has passed, so the
        // run goes 0.1 s beyond it.
        _run.Run(Network.InterstitialCloseDelay + 0.1);
        Click(LocalAdNetwork.CloseLabel);
        _run.Step(2);
        Assert.True(_run.Logged("intersitial ad closed"));
        Assert.Equal(1, calls.InterCount);
        calls.ShowAdmobInterstitial();
        Assert.Equal(0, calls.InterCount);
        Assert.False(Ads.interstitialBools[1].isLoaded);
        _run.Run(Network.InterstitialCloseDelay + 0.1);
        Click(LocalAdNetwork.CloseLabel);
        _run.Step(2);

        // A key whose flag is off, and a key that is none, leave the turn where it is.
        Game.Services.RemoteConfig.remoteConfig.interstitial_Restart = false;
        // The first key is known but its flag was just turned off; the second differs from it only
        // in the case of one letter and matches nothing.
        calls.showAdmobInterstitial_remote("interstitial_Restart");
        calls.showAdmobInterstitial_remote("interstitial_restart");
        Assert.Equal(0, calls.InterCount);
        Assert.Null(Network.Showing);
        // No screen sends this key, but it works.
        calls.showAdmobInterstitial_remote("interstitial_GarageSelect");
        // The turn was back at slot 0, so this show also relies on that slot having loaded again
        // since its first ad.
        Assert.Equal(1, calls.InterCount);
        Assert.Equal(AdFormat.Interstitial, Network.Showing?.Format);
    }

    [Fact]
    public void A_show_request_on_a_slot_still_loading_shows_nothing_and_starts_no_second_load()
    {
        // Puts the slot by hand into the middle of a load: nothing held, nothing ready, one
        // request under way.
        var record = Ads.interstitialBools[0];
        record.isLoaded = false;
        record.isLoading = true;
        record._interstitialAd = null;
        var loads = _run.Lines.Count(l => l.Text == "loading intersitial ad 0");
        // An unusual scale makes both mistakes visible: a freeze left behind would read 0, and a
        // careless reset would read 1.
        TimeScale = 0.5f;
        Ads.ShowAdmobInterstitialAd(0);
        Assert.Null(Network.Showing);
        Assert.Equal(loads, _run.Lines.Count(l => l.Text == "loading intersitial ad 0"));
        Assert.Equal(0.5f, TimeScale);
        // Indices outside the slots, above and below, must be ignored without an exception.
        Ads.ShowAdmobInterstitialAd(7);
        Ads.ShowAdmobInterstitialAd(-1);
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void Banner_slots_show_hide_and_ignore_bad_indices()
    {
        Ads.showBannerAd(1);
        Assert.True(_run.Logged("Banner Showing: 1"));
        Assert.True(Ads._bannerView[1]!.IsOnScreen);
        // The line count shows that a second request for a visible banner does nothing: it logs no
        // further line.
        var lines = _run.Lines.Count;
        Ads.showBannerAd(1);
        Assert.Equal(lines, _run.Lines.Count);
        Ads.hideBanner(1);
        Assert.False(Ads._bannerView[1]!.IsOnScreen);
        Ads.showBannerAd(1);
        Assert.True(Ads._bannerView[1]!.IsOnScreen);
        Ads.showBannerAd(4);
        Ads.hideBanner(-1);

        // The gated pair of the mission follows its flag both ways.
        Game.Services.RemoteConfig.remoteConfig.topbanner_Gmaplay = true;
        CallAds.instance!.showtopbanner_gameplay();
        // Slots 2 and 3 move as a pair. Here both must be on screen, and after the flag is turned
        // off neither may be.
        Assert.True(Ads._bannerView[2]!.IsOnScreen && Ads._bannerView[3]!.IsOnScreen);
        Game.Services.RemoteConfig.remoteConfig.topbanner_Gmaplay = false;
        CallAds.instance.showtopbanner_gameplay();
        Assert.False(Ads._bannerView[2]!.IsOnScreen || Ads._bannerView[3]!.IsOnScreen);
    }

    [Fact]
    public void Returning_from_outside_shows_the_app_open_ad_over_a_black_screen_but_not_after_an_ad()
    {
        Ads.showBannerAd(1);
        // A pause followed by a resume stands for leaving the game and coming back. The ad comes a
        // moment after the resume, hence the 0.3 s.
        _run.Engine.SetPaused(true);
        _run.Engine.SetPaused(false);
        _run.Run(0.3);
        Assert.Equal(AdFormat.AppOpen, Network.Showing?.Format);
        Assert.True(Ads.blackScreen!.ActiveSelf);
        Assert.False(Ads._bannerView[1]!.IsOnScreen);
        // The banner is off screen but its record still says it was showing; that is how the close
        // knows to bring it back.
        Assert.True(Ads.banner[1].isAlreadyShowing);
        _run.Run(Network.AppOpenCloseDelay + 0.1);
        Click(LocalAdNetwork.CloseLabel);
        _run.Step(2);
        Assert.False(Ads.blackScreen.ActiveSelf);
        Assert.True(Ads._bannerView[1]!.IsOnScreen);
        Assert.True(_run.Logged("App open ad full screen content closed."));

        // A resume with no stay outside before it (the ad's own close cleared the flag) shows nothing.
        _run.Run(1.5);
        _run.Engine.SetPaused(false);
        Assert.False(Ads.wentToBackground);
        _run.Run(0.5);
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void Two_resumes_within_the_delay_leave_one_pending_show()
    {
        var lifecycle = _run.Engine;
        lifecycle.SetPaused(true);
        lifecycle.SetPaused(false);
        // One step between the two rounds lets the first resume start its delay before the second
        // arrives.
        _run.Step();
        lifecycle.SetPaused(true);
        lifecycle.SetPaused(false);
        _run.Run(0.3);
        // Pauses and resumes both write this line, so two rounds give 4.
        Assert.Equal(4, _run.Lines.Count(l => l.Text == "application pause"));
        Assert.Equal(AdFormat.AppOpen, Network.Showing?.Format);
        // Gives a second pending show time to reveal itself, either as another opened line or as a
        // failure to open over the first ad.
        _run.Run(0.5);
        Assert.Equal(1, _run.Lines.Count(l => l.Text == "App open ad full screen content opened."));
        Assert.False(_run.Logged("App open ad failed to open full screen content"));
    }

    /// <summary>
    /// Tags are compared with their case: "mainmenu" pays nobody, so the menu ends at 1. The
    /// mission reaches 2 because paying does not use up the tag.
    /// </summary>
    [Fact]
    public void The_reward_tag_routes_exactly_and_repeats_for_a_second_claim()
    {
        var mission = 0;
        var menu = 0;
        _run.Engine.Services.Get<GameplayyRewardRoute>().Target = () => () => mission++;
        _run.Engine.Services.Get<MainMenuRewardRoute>().Target = () => () => menu++;
        AdmobAdManager.rewardState = "gameplayy";
        Ads.gotReward();
        Ads.gotReward();
        AdmobAdManager.rewardState = "mainmenu";
        Ads.gotReward();
        AdmobAdManager.rewardState = "MAINMENU";
        Ads.gotReward();
        Assert.Equal((2, 1), (mission, menu));
    }
}
