/*
 * Checks the local ad network from request to close: whether a load fills, how long it takes, what
 * is drawn and which events are raised. A helper builds a fresh host and network with chosen
 * settings, and a second one steps frames until a load calls back. The tests then press the ad's
 * buttons through the UI and move time on by stepping the host, so no test waits in real time. The
 * current host is shared through a field, so a network is usable only until the next one is built.
 */
using Busway.Platform.Device;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Reachability;

namespace Busway.Platform.Tests.Services;

/// <summary>The house-ad network in a headless engine: fills, timing, drawing and the rewarded rule.</summary>
public sealed class AdNetworkTests : IDisposable
{
    private HeadlessHost _host = new(new EngineOptions { Seed = 7 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Replaces the host as well as the network, so two calls with the same seed start from the
    /// same state. It returns only after initialization has called back, which must happen within 5
    /// seconds of engine time.
    /// </summary>
    private LocalAdNetwork Network(double fill = 1, double latency = 0.5, bool offline = false, bool enabled = true, ulong seed = 7)
    {
        _host.Dispose();
        _host = new HeadlessHost(new EngineOptions { Seed = seed });
        var reach = new DeviceInternetReachability(_host.Engine.Device) { ForceOffline = offline };
        var network = new LocalAdNetwork(_host.Engine, new ServicesOptions { AdFillRate = fill, AdLoadLatency = latency, AdsEnabled = enabled }, reach, []);
        var ready = false;
        network.Initialize(_ => ready = true);
        Assert.True(_host.StepUntil(() => ready, 5));
        return network;
    }

    /// <summary>
    /// The outer null means that the callback has not come yet. A failed load still sets the
    /// result, with a null ad and an error, so waiting ends in both cases.
    /// </summary>
    private (FullScreenAd? Ad, AdError? Error) Load(LocalAdNetwork network, AdFormat format)
    {
        (FullScreenAd?, AdError?)? result = null;
        network.Load(format, "unit", new AdRequest(), (ad, error) => result = (ad, error));
        Assert.True(_host.StepUntil(() => result is not null, 5), "the load never completed");
        return result!.Value;
    }

    /// <summary>
    /// A null code means that an ad was delivered. Being offline gives a network error even at a
    /// fill rate of 1, and switched-off ads report no fill, just as a fill rate of 0 does.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, true, null)]
    [InlineData(0.0, false, true, AdError.NoFill)]
    [InlineData(1.0, true, true, AdError.NetworkError)]
    [InlineData(1.0, false, false, AdError.NoFill)]
    public void A_load_fills_or_fails_by_fill_rate_network_and_switch(double fill, bool offline, bool enabled, int? code)
    {
        var network = Network(fill, offline: offline, enabled: enabled);
        var (ad, error) = Load(network, AdFormat.Interstitial);
        Assert.Equal(code, error?.Code);
        Assert.Equal(code is null, ad is not null);
    }

    [Fact]
    public void Loads_take_real_time_around_the_latency_and_a_seed_fills_the_same_requests()
    {
        var network = Network(fill: 0.5, latency: 1.0, seed: 42);
        var start = _host.Engine.Clock.RealTimeAsDouble;
        _host.Engine.Clock.TimeScale = 0; // real time: a frozen game does not hold loads back
        var outcomes = new List<bool>();
        for (var i = 0; i < 12; i++)
        {
            outcomes.Add(Load(network, AdFormat.Rewarded).Ad is not null);
        }

        // Single loads may vary around the latency of 1.0, so only the mean of the 12 is checked,
        // within a wide range.
        var took = (_host.Engine.Clock.RealTimeAsDouble - start) / 12;
        Assert.InRange(took, 0.5, 1.6);
        // Both outcomes must occur, otherwise the comparison with the second run would hold even
        // if the seed had no effect.
        Assert.Contains(true, outcomes);
        Assert.Contains(false, outcomes);

        var again = Network(fill: 0.5, latency: 1.0, seed: 42);
        var repeat = Enumerable.Range(0, 12).Select(_ => Load(again, AdFormat.Rewarded).Ad is not null).ToList();
        Assert.Equal(outcomes, repeat);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(bool watch)
    {
        var network = Network();
        var ad = Load(network, AdFormat.Rewarded).Ad!;
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        var rewards = 0;
        ad.Show(_ => rewards++);
        // At this early point the ad offers only the skip button. Close replaces it once the full
        // length has been watched.
        _host.Step(2);
        Assert.True(ad.WasShown);
        Assert.Equal(AdFormat.Rewarded, network.Showing?.Format);
        Assert.NotNull(_host.Engine.Ui.FindButton(LocalAdNetwork.SkipLabel));
        Assert.Null(_host.Engine.Ui.FindButton(LocalAdNetwork.CloseLabel));
        if (watch)
        {
            // The extra 0.1 second carries the clock past the end of the ad.
            _host.StepSeconds(network.RewardedLength + 0.1);
            Assert.Null(_host.Engine.Ui.FindButton(LocalAdNetwork.SkipLabel));
            Assert.True(_host.Click(LocalAdNetwork.CloseLabel));
        }
        else
        {
            _host.StepSeconds(1);
            Assert.True(_host.Click(LocalAdNetwork.SkipLabel));
        }

        _host.Step(2);
        Assert.Equal(watch ? 1 : 0, rewards);
        // The events are the same whether the ad was watched or skipped, so the paid event says
        // nothing about the reward. Only the callback given to Show does.
        Assert.Equal(["opened", "impression", "paid USD", "closed"], events);
        Assert.Null(network.Showing);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_shows_once()
    {
        var network = Network();
        var ad = Load(network, AdFormat.Interstitial).Ad!;
        AdError? failed = null;
        ad.OnAdFullScreenContentFailed += e => failed = e;
        ad.Show();
        // About half a second is left, and the countdown rounds it up to "Close in 1". The further
        // 0.6 seconds then take the total just past the delay.
        _host.StepSeconds(network.InterstitialCloseDelay - 0.5);
        Assert.Null(_host.Engine.Ui.FindButton(LocalAdNetwork.CloseLabel));
        Assert.Contains(_host.Engine.Ui.VisibleTexts(), t => t.Value == "Close in 1");
        _host.StepSeconds(0.6);
        Assert.True(_host.Click(LocalAdNetwork.CloseLabel));
        // Showing a used ad does not throw but reports through the failure event, which had stayed
        // silent during the first showing.
        ad.Show();
        _host.Step(2);
        Assert.Equal(AdError.AlreadyShown, failed?.Code);
    }

    [Fact]
    public void A_click_opens_the_creative_address_through_the_device()
    {
        var network = Network();
        var ad = Load(network, AdFormat.Interstitial).Ad!;
        var clicks = 0;
        ad.OnAdClicked += () => clicks++;
        ad.Show();
        _host.Step();
        Assert.True(_host.Click(LocalAdNetwork.DefaultCreative.CallToAction));
        Assert.Equal(1, clicks);
        // The headless device records addresses instead of opening a browser, so the list must
        // hold exactly the creative's one address.
        Assert.Equal([LocalAdNetwork.DefaultCreative.Url], ((HeadlessDeviceServices)_host.Engine.Device).OpenedUrls);
    }

    [Fact]
    public void A_banner_draws_once_loaded_unless_hidden_and_records_one_impression_per_load()
    {
        var network = Network();
        var view = network.CreateBanner("unit", AdSize.Banner, AdPosition.BottomRight);
        var impressions = 0;
        var loaded = 0;
        view.OnAdImpressionRecorded += () => impressions++;
        view.OnBannerAdLoaded += () => loaded++;
        view.LoadAd(new AdRequest());
        // Loading takes the configured latency, so nothing can be on screen straight after the
        // request.
        Assert.False(view.IsOnScreen);
        Assert.True(_host.StepUntil(() => loaded == 1, 5));
        _host.Step();
        Assert.True(view.IsOnScreen);
        Assert.Equal(1, impressions);
        var rect = view.Root!.GetComponent<Platform.UI.RectTransform>()!.Rect;
        // The right and bottom edges must meet the corner of the 1280 by 720 screen, which is what
        // the bottom-right position means.
        Assert.Equal((1280f, 720f), (rect.X + rect.Width, rect.Y + rect.Height));
        Assert.Equal((320f, 50f), (rect.Width, rect.Height));

        view.Hide();
        Assert.False(view.IsOnScreen);
        view.Show();
        _host.Step();
        Assert.True(view.IsOnScreen);
        // Hiding and showing again reuses the same load, so it adds no second impression.
        Assert.Equal(1, impressions);

        var adaptive = network.CreateBanner("unit", network.AnchoredAdaptiveBanner(), AdPosition.Top);
        // An adaptive banner takes its width from the screen and not from a fixed format such as
        // 320 by 50.
        Assert.Equal(1280, adaptive.Size.Width);
        view.Destroy();
        Assert.False(view.IsOnScreen);
    }
}
