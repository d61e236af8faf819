/*
 * Proves that the ad manager depends only on the registered network, by running it on an
 * InstantAdNetwork in place of the house one. The constructor runs before each test: it registers
 * that single object both as the network and as the source of its statistics, loads the start-up
 * scene and waits for the first loads. The tests then drive the ad manager and compare what it did
 * with what the network recorded.
 */
using System.Text.Json.Nodes;
using Busway.Game.Services;
using Busway.Game.Services.Ads;
using Busway.Game.Services.Startup;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Services;

/// <summary>
/// The ad manager runs on any network registered as <see cref="IAdNetwork"/>: banners, the pool,
/// the rewarded flow and the dump all work on one that is not the house network.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class SwappedAdNetworkTests : IDisposable
{
    /// <summary>
    /// Built with no scene, because the network has to be registered before the start-up scene
    /// loads and brings the ads up.
    /// </summary>
    private readonly StartupRun _run = new(new ServicesOptions { Consent = ConsentMode.NotRequired }, scene: null);
    private readonly InstantAdNetwork _network;

    public SwappedAdNetworkTests()
    {
        _network = new InstantAdNetwork(_run.Engine);
        _run.Engine.Services.Set<IAdNetwork>(_network);
        _run.Engine.Services.Set<IAdNetworkStats>(_network);
        Assert.NotNull(_run.Engine.Scenes.LoadSceneNow(StartupScene.Name));
        _run.StartAds();
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Every_format_loads_from_the_swapped_network_and_the_banners_show_and_hide_on_it()
    {
        var ads = _run.Ads;
        Assert.Equal(ads.banner.Count, _network.Banners.Count);
        Assert.Equal(
            [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen],
            _network.Loads.Select(l => l.Format).Distinct().Order());
        Assert.Equal(ads.interstitialAdID.Count, _network.Loads.Count(l => l.Format == AdFormat.Interstitial));

        ads.showBannerAd(1);
        Assert.True(_network.Banners[1].IsOnScreen);
        Assert.True(_run.Logged("Banner Showing: 1"));
        ads.hideBanner(1);
        Assert.False(_network.Banners[1].IsOnScreen);
    }

    [Fact]
    public void A_reward_request_pays_through_the_reward_panel_and_the_dump_reads_the_networks_stats()
    {
        var paid = 0;
        // The outer lambda only hands over the payout; paid rises when the inner one is run, which
        // the test expects after the claim click and not before.
        _run.Engine.Services.Get<MainMenuRewardRoute>().Target = () => () => paid++;
        var ads = _run.Ads;
        ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        AdmobAdManager.rewardState = "MAINMENU";
        _run.Run(2.2);
        Assert.True(ads.rewardGarentedPanel!.ActiveSelf);
        Assert.True(_run.Logged("Rewarded ad full screen content closed."));
        // Time has to be back at normal speed once the ad has closed, or the game would stay
        // paused behind the panel.
        Assert.Equal(1f, _run.Engine.Clock.TimeScale);
        Assert.True(_run.Host.Click(StartupScene.ClaimLabel));
        Assert.Equal(1, paid);

        var dump = (JsonObject)ServicesDump.Build(_run.Engine)["ads"]!;
        Assert.True((bool)dump["networkReady"]!);
        Assert.Equal(_network.Requests, (int)dump["requests"]!);
        // No banner is shown in this test, so the single impression belongs to the rewarded ad.
        Assert.Equal(1, (int)dump["impressions"]!);
        Assert.True((bool)dump["rewarded"]!["held"]!);
    }
}
