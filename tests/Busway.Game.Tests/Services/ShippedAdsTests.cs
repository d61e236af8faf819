/*
 * Checks the ad settings and ad behaviour the game ships with, mostly by starting the game
 * headless through StartupRun and driving it with clicks and key presses. The tests read results
 * from the flags in remoteConfig, from LocalAdNetwork's Showing and counters, and from the log.
 * The poster test instead builds its own networks on a bare host, so that it decides which poster
 * fills a banner. Time matters throughout: Close appears after a countdown and the cap counts
 * seconds, so the runs between the checks are part of what is tested.
 */
using Busway.Game.Common;
using Busway.Game.Menus;
using Busway.Game.Screens;
using Busway.Game.Services.Ads;
using Busway.Game.Services.RemoteConfig;
using Busway.Game.Services.Startup;
using Busway.Platform.Device;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Reachability;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Services;

/// <summary>What the game ships around its ads: the flags, the frequency cap, the focus on an ad, the posters' copy and the version stop.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ShippedAdsTests
{
    [Fact]
    public void The_bundled_configuration_switches_on_the_natural_breaks_only()
    {
        using var run = new StartupRun();
        run.StartAds();
        // Checked first because a failed fetch leaves flags off, and the list of switched-off keys
        // would then pass for the wrong reason.
        Assert.True(remoteConfig.dataFetched);
        var on = new[] { "interstitial_LevelComplete", "interstitial_LevelSelection", "interstitial_Restart", "interstitial_PauseHome", "interstitial_GarageSelect" };
        var off = new[] { "interstitial_PickPassgner_inter", "interstitial_AcceptmisionMinigame", "interstitial_minigamecomplete", "interstitial_Pauseresume", "interstitial_Profile_save" };
        Assert.All(on, key => Assert.True(remoteConfig.PlacementFlag(key), key));
        Assert.All(off, key => Assert.False(remoteConfig.PlacementFlag(key), key));
        Assert.False(remoteConfig.topbanner_Gmaplay);
        Assert.True(remoteConfig.topbaner_MainMEnu);
        Assert.True(remoteConfig.ShowEvents);
    }

    [Fact]
    public void Two_requests_10_s_apart_under_the_cap_the_second_is_a_no_fill_and_its_flow_goes_on()
    {
        using var run = new StartupRun(new ServicesOptions { AdFillRate = 1, Consent = Platform.Services.ConsentMode.NotRequired, AdFrequencyCap = 60 });
        run.StartAds();
        var network = run.Engine.Services.Get<LocalAdNetwork>();
        var calls = CallAds.instance!;
        calls.showAdmobInterstitial_remote("interstitial_LevelComplete");
        // No frame is stepped in between: the ad is up by the time the show call returns.
        Assert.Equal(AdFormat.Interstitial, network.Showing?.Format);
        // Close can be clicked only after the countdown; 0.1 s more avoids landing right on its
        // end.
        run.Run(network.InterstitialCloseDelay + 0.1);
        Assert.True(run.Host.Click(LocalAdNetwork.CloseLabel));
        run.Step(2);

        run.Run(10);
        // A value other than 1 tells restoring the previous scale apart from simply resetting it
        // to normal.
        run.Engine.Clock.TimeScale = 0.5f;
        calls.showAdmobInterstitial_remote("interstitial_Restart");
        run.Step(3);
        Assert.Null(network.Showing);
        Assert.Equal(1, network.CapRefusals);
        // The expected text stops after "10." because the few frames stepped around the 10 s run
        // add a fraction to the logged time.
        Assert.True(run.Logged("ads: frequency cap: the interstitial is not shown, 10."));
        // The placement's own path ran: the ad manager put the time scale back and the slot reloads.
        Assert.Equal(0.5f, run.Engine.Clock.TimeScale);
        Assert.False(run.Ads.loadingAdPanel!.ActiveSelf);
        run.Run(1.5);
        Assert.True(run.Ads.interstitialBools[1].isLoaded);

        // A minute after the close, the next natural break has its ad.
        run.Run(50);
        // 10 s, 1.5 s and 50 s add up to about 61.5 s since the close, just past the 60 s cap.
        calls.showAdmobInterstitial_remote("interstitial_LevelComplete");
        Assert.Equal(AdFormat.Interstitial, network.Showing?.Format);
    }

    [Fact]
    public void On_a_full_screen_ad_the_focus_ring_starts_on_Close_once_it_shows_and_Enter_never_opens_the_ad()
    {
        using var run = new StartupRun(new ServicesOptions { AdFillRate = 1, Consent = Platform.Services.ConsentMode.NotRequired });
        run.StartAds();
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.MainMenu, 12));
        Assert.True(run.Host.Click(MainMenuScene.AcceptLabel));
        run.Step(2);
        var focus = run.Engine.FindObjectOfType<MenuFocus>()!;
        var network = run.Engine.Services.Get<LocalAdNetwork>();
        // The headless device keeps a list of opened addresses, which is how a press that reached
        // the ad would be noticed.
        var device = (HeadlessDeviceServices)run.Engine.Device;
        Assert.True(run.Host.Click(MainMenuScene.InterstitialLabel));
        run.Step(2);
        Assert.NotNull(network.Showing);

        // Press and release go into separate frames, so the game handles a full key stroke rather
        // than both events at once.
        void Enter()
        {
            run.Engine.Input.PushKeyDown(Key.Enter);
            run.Step();
            run.Engine.Input.PushKeyUp(Key.Enter);
            run.Step();
        }

        // During the countdown the ad's own button is on the screen but takes no focus.
        Assert.Contains(run.Engine.Ui.VisibleButtons(), b => b.Label == network.Showing!.Creative.CallToAction);
        Assert.Null(focus.Focused);
        Enter();
        Assert.Empty(device.OpenedUrls);
        Assert.NotNull(network.Showing);

        // The ad has already been up for the frames stepped above, so running exactly the
        // countdown is enough to get past its end.
        run.Run(network.InterstitialCloseDelay);
        Assert.Equal(LocalAdNetwork.CloseLabel, (focus.Focused as Button)?.Label);
        Enter();
        Assert.Null(network.Showing);
        Assert.Empty(device.OpenedUrls);
        Assert.True(run.Logged("intersitial ad closed"));

        // A rewarded video: Enter during it neither opens the ad nor skips the reward away.
        run.Step(2);
        Assert.True(run.Host.Click(MainMenuScene.RewardLabel));
        run.Run(2.5);
        Assert.Equal(AdFormat.Rewarded, network.Showing?.Format);
        Assert.Null(focus.Focused);
        Enter();
        Assert.NotNull(network.Showing);
        // The video has been playing for a while already, so its full length from here is certain
        // to reach the end.
        run.Run(network.RewardedLength);
        Assert.Equal(LocalAdNetwork.CloseLabel, (focus.Focused as Button)?.Label);
        Enter();
        run.Step(2);
        // The reward panel is the proof that neither press of Enter cost the player the reward.
        Assert.True(run.Ads.rewardGarentedPanel!.ActiveSelf);
        Assert.Empty(device.OpenedUrls);
    }

    [Fact]
    public void Every_shipped_poster_shows_its_whole_copy_in_every_banner_slot_the_game_has()
    {
        using var host = new HeadlessHost(new EngineOptions());
        host.Engine.Screen.Width = 1280;
        host.Engine.Screen.Height = 720;
        var reach = new DeviceInternetReachability(host.Engine.Device);

        // A banner sits above the screen: a button of the ad that says what one of the game says
        // would take the press (or a script's click by label) meant for the game.
        var gameLabels = typeof(GameCatalogue).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .Where(f => f.IsLiteral && f.Name.EndsWith("Label", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet();
        // Guards the reflection above: if it found no labels, the checks that follow would pass
        // without comparing anything.
        Assert.Contains(MainMenuScene.PlayLabel, gameLabels);
        foreach (var poster in HouseAds.All)
        {
            Assert.DoesNotContain(poster.CallToAction, gameLabels);
            Assert.DoesNotContain(poster.ShortCallToAction ?? string.Empty, gameLabels);
            // A network that holds a single poster and fills each request can only show that one,
            // so the texts on screen can be matched against it.
            var network = new LocalAdNetwork(host.Engine, new ServicesOptions { AdFillRate = 1, AdLoadLatency = 0.1 }, reach, [poster]);
            network.Initialize(_ => { });
            foreach (var size in new[] { AdSize.Banner, network.AnchoredAdaptiveBanner(), AdSize.MediumRectangle })
            {
                var view = network.CreateBanner("unit", size, AdPosition.Top);
                view.LoadAd(new AdRequest());
                // The 5 s covers both the network's start, which was not waited for, and the load
                // itself.
                Assert.True(host.StepUntil(() => view.IsOnScreen, 5), $"{poster.Title} {size}");
                var texts = host.Engine.Ui.VisibleTexts().Select(t => t.Value).Where(v => v.Length > 0).ToList();
                // An ellipsis means that a text was cut to fit its slot.
                Assert.DoesNotContain(texts, t => t.Contains('…', StringComparison.Ordinal));
                Assert.Contains(poster.Title, texts);
                // A small slot may use the short wording, as long as the wording it uses is there
                // in full.
                Assert.Contains(texts, t => t == poster.Line || t == poster.ShortLine);
                Assert.Contains(texts, t => t == poster.CallToAction || t == poster.ShortCallToAction);
                // The view is taken down and a frame stepped before the next size, so its texts
                // cannot be mistaken for those of the following banner.
                view.Destroy();
                host.Step();
            }
        }
    }

    [Fact]
    public void The_shipped_version_can_be_stopped_and_the_stop_stops_every_ad()
    {
        var version = new EngineOptions().Version;
        // The version goes into the document below as a bare JSON number, so its text must be one:
        // 0.1 is valid there, while 0.1.0 would not parse.
        Assert.Equal("0.1", version);
        var doc = Path.Combine(Path.GetTempPath(), $"busway-stop-{Guid.NewGuid():N}.json");
        File.WriteAllText(doc, $$"""{ "StopShowingAllAds": true, "versionToStopAds": {{version}} }""");
        try
        {
            using var run = new StartupRun(new ServicesOptions { RemoteConfigSource = doc, AdFillRate = 1, Consent = Platform.Services.ConsentMode.NotRequired }, version: version);
            Assert.True(run.RunUntil(() => run.ActiveScene == StartupScene.NextSceneName, 15));
            run.Run(2);
            var ads = run.Ads;
            var network = run.Engine.Services.Get<LocalAdNetwork>();
            Assert.True(ads.stopShowingAds);
            Assert.Empty(network.Banners);

            // Three ways to ask for a full-screen ad: directly, through a flagged placement, and
            // for a reward. The 3 s that follow leave time for one that would come up late.
            CallAds.instance!.ShowAdmobInterstitial();
            CallAds.instance.showAdmobInterstitial_remote("interstitial_LevelComplete");
            ads.Show_RewardedVideoAd_RewardedIntersitialAd();
            run.Run(3);
            Assert.Null(network.Showing);
            // Showing is null again once an ad has closed; the count also catches one that came
            // and went during the wait.
            Assert.Equal(0, network.Impressions);
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its configuration
            // document is deleted.
            File.Delete(doc);
        }
    }
}
