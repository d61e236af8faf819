/*
 * Runs the start-up scene under good, failing and unusual conditions and checks that the game
 * moves on to the next scene. Each test builds a StartupRun, often with a configuration document
 * or a loopback server as the source, and advances it until the active scene changes. Results are
 * then read from three places: the static flags in remoteConfig, the ad manager behind run.Ads,
 * and the log, whose line order shows the order of the chain. Several tests keep running after the
 * scene change, because the late effects of waits and retries are what they look for.
 */
using Busway.Game.Services.Ads;
using Busway.Game.Services.RemoteConfig;
using Busway.Game.Services.Startup;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services;
using Busway.Platform.Services.Dependencies;
using Busway.Platform.Tests.Services;

namespace Busway.Game.Tests.Services;

/// <summary>The start-up chain end to end: every path leaves the start-up scene, once.</summary>
[Collection(ServicesCollection.Name)]
public sealed class StartupChainTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A fresh name for each call keeps one document from overwriting another in the test's folder.
    /// </summary>
    private string Document(string json)
    {
        var path = Path.Combine(_dir, $"remote-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_fresh_start_runs_the_whole_chain_in_order_and_loads_the_next_scene_once()
    {
        using var run = new StartupRun();
        Assert.Equal(StartupScene.Name, run.ActiveScene);
        double? activated = null;
        double? adsReady = null;
        var loads = 0;
        // Counts real scene loads for as long as the run lives, so a second one during the extra 6
        // s below is seen too.
        run.Engine.Scenes.SceneLoaded += (scene, _) => loads += scene.Name == StartupScene.NextSceneName ? 1 : 0;
        Assert.True(run.RunUntil(() =>
        {
            // While the flag is false the right side gives null and the assignment is tried again
            // on the next call; the first time it is true the value sticks. That makes it the
            // moment of the change, to within a frame.
            activated ??= remoteConfig.dataFetched ? run.Now : null;
            adsReady ??= AdmobAdManager.instance?.isAdmobIntiaalized == true ? run.Now : null;
            return run.ActiveScene == StartupScene.NextSceneName;
        }, 15));

        // The first of the two waits wins: 4 s after activation, so never later than 4 s after the ads.
        Assert.InRange(run.Now - activated!.Value, 3.99, 4.05);
        // The ad manager has a wait of its own, so this shows that the scene did not change before
        // the ads were ready, nor later than that wait allows.
        Assert.InRange(run.Now - adsReady!.Value, 0, 4.0);

        string[] order =
        [
            "Intializing Remote Config",
            "Firebase Dependencies Checked",
            "RemoteConfig configured and ready!",
            "Fetching data...",
            "Remote data loaded and ready for use. Last fetch time ",
            "Creating Banner With Index0",
            "Creating Banner With Index3",
            "Loading the rewarded interstitial ad.",
            "Loading the rewarded ad.",
            "loading intersitial ad 0",
            "loading intersitial ad 2",
        ];
        var at = order.Select(run.IndexOf).ToList();
        // Must come before the order check: a missing line gives -1, which would sort correctly if
        // it were the first in the list.
        Assert.DoesNotContain(-1, at);
        // Indexes 3, 5, 7 equal their sorted copy; 3, 7, 5 do not, which means that two steps ran
        // in the wrong order.
        Assert.Equal(at.Order().ToList(), at);
        // A banner or ad that failed to load is logged as an error too, but does not stop the
        // chain, so those two texts are let through.
        Assert.DoesNotContain(run.Lines, l => l.Level == LogLevel.Error && !l.Text.Contains("fail to load banner", StringComparison.Ordinal) && !l.Text.Contains("failed to load an ad", StringComparison.Ordinal));

        // The remote configuration's own next-scene wait ends with the start-up scene; the ad
        // manager's does not load a second time.
        run.Run(6);
        Assert.Equal(1, loads);
        // Together with the count above this shows that the single load was the ad manager's own.
        Assert.Equal(1, run.Ads.NextSceneLoads);
        Assert.True(remoteConfig.dataFetched);
        Assert.True(remoteConfig.topbaner_MainMEnu);
        Assert.Equal(1.0, remoteConfig.versionToStopAds);
    }

    [Fact]
    public void A_scene_reached_during_the_start_up_wait_is_not_replaced_by_the_splash()
    {
        using var run = new StartupRun();
        run.Run(0.5);
        // Half a second in, the start-up wait is still running. The 6 s that follow are longer
        // than it, so a leftover scene load would have time to replace the menu.
        Assert.NotNull(run.Engine.Scenes.LoadSceneNow("MainMenu"));
        run.Run(6);

        Assert.Equal("MainMenu", run.ActiveScene);
        Assert.Equal(0, run.Ads.NextSceneLoads);
        // The fetch belongs to more than the start-up scene: it still completes after that scene
        // has gone.
        Assert.True(remoteConfig.dataFetched);
        Assert.DoesNotContain(run.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("remoteConfig", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value names the case and the second is the server route. The offline case points
    /// at a route that answers properly, so its failure can come only from the Offline option.
    /// </summary>
    public static TheoryData<string, string> FailedFetches => new()
    {
        { "500", "broken" },
        { "not JSON", "not-json" },
        { "offline", "values" },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_failed_fetch_logs_the_two_line_message_keeps_every_flag_off_and_still_moves_on(string why, string path)
    {
        using var server = new LoopbackServer()
            .Route("values", 200, "{}")
            .Route("broken", 500, "down for maintenance")
            .Route("not-json", 200, "<html/>");
        using var run = new StartupRun(new ServicesOptions { RemoteConfigSource = server.Url(path), Offline = why == "offline", Consent = ConsentMode.NotRequired });
        Assert.True(run.RunUntil(() => run.ActiveScene == StartupScene.NextSceneName, 15), why);

        // Both lines belong to one log entry, so the text is compared whole, line break included.
        const string Message = "FetchComplete was unsuccessful\nLastFetchStatus: Failure";
        Assert.Contains(run.Lines, l => l.Level == LogLevel.Error && l.Text == Message);
        Assert.False(remoteConfig.dataFetched);
        // A failed fetch does not fall back to the in-app defaults. With a document that merely
        // lacks keys, ShowEvents is true and versionToStopAds is 1.0; here they are false and 0.0.
        Assert.False(remoteConfig.topbaner_MainMEnu);
        Assert.False(remoteConfig.ShowEvents);
        Assert.Equal(0.0, remoteConfig.versionToStopAds);
        Assert.Equal(1, run.Ads.NextSceneLoads);
        // In the other two cases only the configuration fails and ads may still load, so the
        // banner checks hold for offline alone.
        if (why == "offline")
        {
            // Banner failures while offline schedule no reload.
            Assert.All(run.Ads.banner, b => Assert.Equal(0, b.retryAttempted));
            Assert.All(run.Ads.banner, b => Assert.False(b.bannerLoaded));
        }
    }

    [Fact]
    public void A_failing_dependency_check_takes_the_fetch_failure_path_and_leaves_the_start_up_scene()
    {
        // Started without a scene so that the missing dependency can be set first; the start-up
        // scene would otherwise have begun its check already.
        using var run = new StartupRun(scene: null);
        run.Engine.Services.Get<LocalServiceDependencies>().ForceMissing = "the data folder /nowhere does not take files";
        run.Engine.Scenes.LoadSceneNow(StartupScene.Name);
        Assert.True(run.RunUntil(() => run.ActiveScene == StartupScene.NextSceneName, 15));

        Assert.Contains(run.Lines, l => l.Level == LogLevel.Error && l.Text == "Could not resolve all Firebase dependencies: UnavailableMissing (the data folder /nowhere does not take files)");
        // The check above proves the first text was logged, so its index is not -1, and the second
        // text must therefore be present as well as later.
        Assert.True(run.IndexOf("Could not resolve") < run.IndexOf("Firebase Dependencies Checked"));
        Assert.False(run.Logged("Intializing Remote Config"));
        Assert.False(run.Logged("Fetching data..."));
        Assert.False(remoteConfig.isRemoteConfig);
        // The ads do not depend on the dependency check: they are initialized although the
        // configuration was given up.
        Assert.True(run.Ads.isAdmobIntiaalized);
    }

    /// <summary>
    /// The stop version is held as a number, while the game's version is text. 1.2 reads back as
    /// "1.2" and matches, but 1.0 reads back as "1", which differs from "1.0", and "1.2.0" differs
    /// from "1.2" in the same way. A stop for such versions therefore has no effect.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2", true)]
    [InlineData("1.0", "1.0", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.5", "1.5", true)]
    [InlineData("0.1", "0.1", true)]
    [InlineData("0.1.0", "0.1", false)]
    public void The_version_stop_applies_only_to_the_exact_version_text(string version, string stopAt, bool stops)
    {
        var doc = Document($$"""{ "StopShowingAllAds": true, "versionToStopAds": {{stopAt}} }""");
        using var run = new StartupRun(new ServicesOptions { RemoteConfigSource = doc, AdFillRate = 1, Consent = ConsentMode.NotRequired }, version: version);
        Assert.True(run.RunUntil(() => run.ActiveScene == StartupScene.NextSceneName, 15));
        var ads = run.Ads;
        Assert.Equal(stops, ads.stopShowingAds);
        if (stops)
        {
            // No banner view is even created, as opposed to created and hidden; the log checks
            // below say the same of the loads.
            Assert.Empty(ads._bannerView);
            Assert.False(run.Logged("Creating Banner With Index"));
            Assert.False(run.Logged("loading intersitial ad"));
            Assert.False(run.Logged("Loading the rewarded ad."));
            // The rewarded interstitial alone does not look at the stop.
            Assert.True(run.Logged("Loading the rewarded interstitial ad."));
        }
        else
        {
            Assert.Equal(4, ads._bannerView.Count);
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void Fill_0_and_fill_1_both_reach_the_next_scene(double fill)
    {
        using var run = new StartupRun(new ServicesOptions { AdFillRate = fill, Consent = ConsentMode.NotRequired });
        Assert.True(run.RunUntil(() => run.ActiveScene == StartupScene.NextSceneName, 15));
        // The scene can change while loads are still on their way, so they get 1.5 s more to
        // finish.
        run.Run(1.5);
        var ads = run.Ads;
        var filled = fill > 0;
        Assert.All(ads.banner, b => Assert.Equal(filled, b.bannerLoaded));
        Assert.All(ads.interstitialBools, r => Assert.Equal(filled, r.isLoaded));
        Assert.Equal(filled, ads._rewardedAd is not null);
        Assert.Equal(filled, ads.isLoadedRewardedIntersitialAd);
        Assert.Equal(filled, ads.appOPenLoaded);
        if (!filled)
        {
            // Each slot retries three times, 5 s apart, then waits for a show request.
            run.Run(20);
            // Three retries at 5 s take about 15 s. A fourth would have come due within the time
            // run by now, so a count of 3 shows that the retries have stopped.
            Assert.All(ads.banner, b => Assert.Equal(3, b.retryAttempted));
            Assert.Contains(run.Lines, l => l.Level == LogLevel.Error && l.Text == "fail to load banner: 0No fill: the house network had no ad for this request.");
        }
    }

    [Fact]
    public void A_server_without_the_keys_gives_the_in_app_defaults_and_a_false_top_banner_hides_slot_0()
    {
        // The document sets one key and leaves out the rest. The bundled configuration has
        // topbanner_Gmaplay and interstitial_Profile_save off, so finding them on below shows that
        // the values come from the in-app defaults and not from that file.
        var doc = Document("""{ "topbaner_MainMEnu": false }""");
        using var run = new StartupRun(new ServicesOptions { RemoteConfigSource = doc, AdFillRate = 1, Consent = ConsentMode.NotRequired });
        run.StartAds();
        Assert.False(remoteConfig.topbaner_MainMEnu);
        Assert.True(remoteConfig.topbanner_Gmaplay);
        Assert.True(remoteConfig.interstitial_Profile_save);
        Assert.True(remoteConfig.ShowEvents);
        Assert.False(remoteConfig.StopShowingAllAds);
        Assert.Equal(1.0, remoteConfig.versionToStopAds);

        // Slot 0 is shown first so that topbaner has something to hide; otherwise the checks after
        // it would hold without it doing anything.
        run.Ads.showBannerAd(0);
        Assert.True(run.Ads.banner[0].isAlreadyShowing);
        CallAds.instance!.topbaner();
        Assert.False(run.Ads.banner[0].isAlreadyShowing);
        // The slot's flag and the view's real state are separate, so both are checked.
        Assert.False(run.Ads._bannerView[0]!.IsOnScreen);
    }

    [Fact]
    public void An_always_on_slot_shows_after_its_first_load_and_a_show_during_a_load_waits_for_the_next_request()
    {
        // A latency of 1 s opens a gap between the ads being initialized and the first banners
        // arriving, which is where the show request below has to fall.
        using var run = new StartupRun(new ServicesOptions { AdFillRate = 1, AdLoadLatency = 1, Consent = ConsentMode.NotRequired });
        // Set before initialization, so the flag is in place when the slot's first load completes.
        run.Ads.banner[1].isAlwaysShowingAd = true;
        Assert.True(run.RunUntil(() => run.Ads.isAdmobIntiaalized, 10));

        // Slot 0's first load is in flight: a show request starts another load and shows nothing.
        run.Ads.showBannerAd(0);
        Assert.False(run.Ads.banner[0].isAlreadyShowing);
        // One load from the start and one from the show request.
        Assert.Equal(2, run.Ads._bannerView[0]!.Loads);
        Assert.True(run.RunUntil(() => run.Ads.banner[0].bannerLoaded && run.Ads.banner[1].bannerLoaded, 5));
        run.Step(2);
        // The earlier request is not remembered: slot 0 is loaded but stays off the screen, while
        // slot 1 came up on its own through its flag.
        Assert.False(run.Ads._bannerView[0]!.IsOnScreen);
        Assert.True(run.Ads._bannerView[1]!.IsOnScreen);
        Assert.True(run.Ads.banner[1].isAlreadyShowing);

        // Now that the slot is loaded, the same call shows the banner at once, with no frame in
        // between.
        run.Ads.showBannerAd(0);
        Assert.True(run.Ads._bannerView[0]!.IsOnScreen);
        Assert.True(run.Logged("Banner Showing: 0"));
    }

    [Fact]
    public void The_dump_has_a_services_section_with_every_flow_state()
    {
        using var run = new StartupRun();
        run.StartAds();
        var dump = Platform.Scripting.StateDump.Build(run.Engine);
        var services = dump["services"]!.AsObject();
        Assert.Equal("Success", (string?)services["remote"]!["fetchStatus"]);
        Assert.Equal(true, (bool?)services["remote"]!["flags"]!["ShowEvents"]);
        Assert.Equal(4, services["ads"]!["banners"]!.AsArray().Count);
        Assert.Equal(3, services["ads"]!["interstitials"]!.AsArray().Count);
        foreach (var key in new[] { "rewarded", "rewardedInterstitial", "appOpen", "panels" })
        {
            // The indexer gives null both for a missing key and for a JSON null, so this fails in
            // either case.
            Assert.NotNull(services["ads"]![key]);
        }

        Assert.Equal("NotRequired", (string?)services["consent"]!["status"]);
        Assert.NotNull(services["analytics"]);
        Assert.Equal(1f, (float?)services["timeScale"]);
    }
}
