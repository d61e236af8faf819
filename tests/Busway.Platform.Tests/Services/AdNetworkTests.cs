/*
 * Drives LocalAdNetwork through loading, showing, clicking and closing ads by stepping a headless
 * engine and pressing buttons by their labels. Network builds the engine and the network under
 * test and puts the engine in _host, which the other helpers and the tests then step. Load turns
 * the load callback into a return value, ShowAndWatch reports a refused show, and CloseShowing
 * waits out a running ad and closes it. A test must therefore call Network before it touches
 * _host, because the earlier host is disposed there.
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
    /// <summary>
    /// Not readonly, since Network swaps it; the initial host means there is one to dispose even
    /// before the first swap.
    /// </summary>
    private HeadlessHost _host = new(new EngineOptions { Seed = 7 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a network that has finished initialising, on a new host. The defaults keep other
    /// rules out of a test's way: a fill rate of 1, and no cap or quiet start. With no creatives
    /// given the list is empty, and the tests then expect LocalAdNetwork.DefaultCreative to be
    /// shown. Calling it twice in one test leaves the first network on a disposed host.
    /// </summary>
    private LocalAdNetwork Network(double fill = 1, double latency = 0.5, bool offline = false, bool enabled = true, ulong seed = 7, double cap = 0, double quiet = 0, IReadOnlyList<HouseAd>? creatives = null)
    {
        _host.Dispose();
        // The two scenes are empty; they exist so that a test can make Garage or Menu the current
        // screen by name.
        var catalogue = new Platform.Scenes.SceneCatalogue("ad screens");
        catalogue.Add("Garage", (_, _) => { });
        catalogue.Add("Menu", (_, _) => { });
        _host = new HeadlessHost(new EngineOptions { Seed = seed, Catalogue = catalogue });
        var reach = new DeviceInternetReachability(_host.Engine.Device) { ForceOffline = offline };
        var options = new ServicesOptions { AdFillRate = fill, AdLoadLatency = latency, AdsEnabled = enabled, AdFrequencyCap = cap, AdStartupQuiet = quiet };
        var network = new LocalAdNetwork(_host.Engine, options, reach, creatives ?? []);
        // Readiness arrives by callback while the host steps, so the network is returned only once
        // that has happened, within 5 seconds.
        var ready = false;
        network.Initialize(_ => ready = true);
        Assert.True(_host.StepUntil(() => ready, 5));
        return network;
    }

    /// <summary>
    /// Requests one ad and steps the host until the callback has run. The outer null of result
    /// means no answer yet, which differs from an answer whose ad is null, so a failed load ends
    /// the wait as well as a filled one.
    /// </summary>
    private (HouseFullScreenAd? Ad, AdError? Error) Load(LocalAdNetwork network, AdFormat format)
    {
        (HouseFullScreenAd?, AdError?)? result = null;
        network.Load(format, "unit", new AdRequest(), (ad, error) => result = ((HouseFullScreenAd?)ad, error));
        Assert.True(_host.StepUntil(() => result is not null, 5), "the load never completed");
        return result!.Value;
    }

    /// <summary>
    /// A null code stands for a filled load. The last two cases keep the fill rate at 1, so the
    /// failure can come only from the lost network or from the ads switch.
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
        // With no error, error?.Code is null and so equals the null code of the filled case; the
        // next check ties the ad's presence to the same value.
        Assert.Equal(code, error?.Code);
        Assert.Equal(code is null, ad is not null);
    }

    [Fact]
    public void Loads_take_real_time_around_the_latency_and_a_seed_fills_the_same_requests()
    {
        // A rate of 0.5 lets both outcomes occur within the twelve loads, and the fixed seed keeps
        // the run from passing one time and failing the next.
        var network = Network(fill: 0.5, latency: 1.0, seed: 42);
        var start = _host.Engine.Clock.RealTimeAsDouble;
        _host.Engine.Clock.TimeScale = 0; // real time: a frozen game does not hold loads back
        var outcomes = new List<bool>();
        for (var i = 0; i < 12; i++)
        {
            outcomes.Add(Load(network, AdFormat.Rewarded).Ad is not null);
        }

        // The mean over twelve loads, so single waits may stray from the latency of 1.0 as long as
        // the average stays between 0.5 and 1.6.
        var took = (_host.Engine.Clock.RealTimeAsDouble - start) / 12;
        Assert.InRange(took, 0.5, 1.6);
        Assert.Contains(true, outcomes);
        Assert.Contains(false, outcomes);

        // A new host with the same seed starts the draws over. Its time scale is left alone,
        // unlike the first run's, and the outcomes must match all the same.
        var again = Network(fill: 0.5, latency: 1.0, seed: 42);
        var repeat = Enumerable.Range(0, 12).Select(_ => Load(again, AdFormat.Rewarded).Ad is not null).ToList();
        Assert.Equal(outcomes, repeat);
    }

    /// <summary>
    /// Both ways out of a rewarded video: waiting for Close, which pays one reward, and pressing
    /// Skip after about a second, which pays none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(bool watch)
    {
        var network = Network();
        var ad = Load(network, AdFormat.Rewarded).Ad!;
        // One list for the four events, so that their order is checked along with their number.
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        var rewards = 0;
        ad.Show(_ => rewards++);
        _host.Step(2);
        Assert.True(ad.WasShown);
        Assert.Equal(AdFormat.Rewarded, network.Showing?.Format);
        Assert.NotNull(_host.Engine.Ui.FindButton(LocalAdNetwork.SkipLabel));
        // Skip and Close exclude each other: until the full length has run, only Skip is there, so
        // the player cannot take the early way out for the paid one.
        Assert.Null(_host.Engine.Ui.FindButton(LocalAdNetwork.CloseLabel));
        if (watch)
        {
            // The extra 0.1 s carries the clock past the end instead of landing on it, where
            // rounding of steps could leave Close missing.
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
        // The same list holds for a skipped video: the paid event goes with the impression and
        // says nothing about the player's reward.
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
        // Stops about half a second before the delay ends. The countdown rounds up, so 0.5 s left
        // reads as "Close in 1"; the 0.6 s that follow go about 0.1 s past the end.
        _host.StepSeconds(network.InterstitialCloseDelay - 0.5);
        Assert.Null(_host.Engine.Ui.FindButton(LocalAdNetwork.CloseLabel));
        Assert.Contains(_host.Engine.Ui.VisibleTexts(), t => t.Value == "Close in 1");
        _host.StepSeconds(0.6);
        Assert.True(_host.Click(LocalAdNetwork.CloseLabel));
        // The same ad object is shown again after its close; the refusal comes through the failed
        // event, not as an exception.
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
        // The headless device keeps the addresses it was asked to open, so the list shows both the
        // right address and that it was opened just once.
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
        // LoadAd only starts the load; nothing may be drawn before the loaded event.
        Assert.False(view.IsOnScreen);
        Assert.True(_host.StepUntil(() => loaded == 1, 5));
        _host.Step();
        Assert.True(view.IsOnScreen);
        Assert.Equal(1, impressions);
        var rect = view.Root!.GetComponent<Platform.UI.RectTransform>()!.Rect;
        // The bottom right corner of the banner must meet that of the 1280 by 720 screen, which
        // puts a 320 by 50 banner at x 960, y 670.
        Assert.Equal((1280f, 720f), (rect.X + rect.Width, rect.Y + rect.Height));
        Assert.Equal((320f, 50f), (rect.Width, rect.Height));

        view.Hide();
        Assert.False(view.IsOnScreen);
        view.Show();
        _host.Step();
        Assert.True(view.IsOnScreen);
        // Hiding and showing again reuses the same load, so the count stays at 1.
        Assert.Equal(1, impressions);

        var adaptive = network.CreateBanner("unit", network.AnchoredAdaptiveBanner(), AdPosition.Top);
        // An adaptive banner takes its width from the screen, here 1280.
        Assert.Equal(1280, adaptive.Size.Width);
        view.Destroy();
        Assert.False(view.IsOnScreen);
    }

    /// <summary>
    /// Shows the ad and returns the error it raised, or null if it raised none within two steps.
    /// The handler is attached before Show, so a refusal raised during that call is caught too.
    /// </summary>
    private AdError? ShowAndWatch(FullScreenAd ad)
    {
        AdError? failed = null;
        ad.OnAdFullScreenContentFailed += e => failed = e;
        ad.Show();
        _host.Step(2);
        return failed;
    }

    /// <summary>
    /// Needs an ad on screen that offers Close at the end of its countdown. It waits the remaining
    /// time plus 0.1 s, since the button does not exist earlier.
    /// </summary>
    private void CloseShowing(LocalAdNetwork network)
    {
        _host.StepSeconds(network.ShowingSecondsLeft + 0.1);
        Assert.True(_host.Click(LocalAdNetwork.CloseLabel));
        _host.Step(2);
        Assert.Null(network.Showing);
    }

    [Fact]
    public void The_cap_refuses_interstitials_in_the_quiet_start_and_for_a_minute_after_a_close_as_a_no_fill()
    {
        var network = Network(cap: 60, quiet: 30);

        // The first 30 s: refused when shown, and an app-open ad counts as not ready.
        var early = Load(network, AdFormat.Interstitial).Ad!;
        var refused = ShowAndWatch(early);
        Assert.Equal(AdError.NoFill, refused?.Code);
        Assert.Contains("the first 30 s after start-up", refused!.Message, StringComparison.Ordinal);
        Assert.Null(network.Showing);
        var appOpen = Load(network, AdFormat.AppOpen).Ad!;
        Assert.False(appOpen.CanShowAd());
        Assert.True(early.CanShowAd()); // an interstitial waits in its slot: it is refused only when shown

        // Time spent loading and showing comes on top of these 30 s, so the quiet start is surely
        // over.
        _host.StepSeconds(30);
        Assert.True(appOpen.CanShowAd());
        Assert.Null(ShowAndWatch(Load(network, AdFormat.Interstitial).Ad!));
        Assert.Equal(AdFormat.Interstitial, network.Showing?.Format);
        CloseShowing(network);

        // Ten seconds after that close: the next request is a no-fill, and so is an app-open ad.
        _host.StepSeconds(10);
        refused = ShowAndWatch(Load(network, AdFormat.Interstitial).Ad!);
        Assert.Equal(AdError.NoFill, refused?.Code);
        Assert.Contains("since the last full-screen ad closed (cap 60 s)", refused!.Message, StringComparison.Ordinal);
        Assert.False(appOpen.CanShowAd());
        // The two refusals are the two interstitials that were shown and turned down. Asking
        // CanShowAd of the app-open ad, though it said no, did not count.
        Assert.Equal(2, network.CapRefusals);

        // A rewarded video the player asked for is never refused; its close starts the minute again.
        var video = Load(network, AdFormat.Rewarded).Ad!;
        Assert.Null(ShowAndWatch(video));
        Assert.Equal(AdFormat.Rewarded, network.Showing?.Format);
        // Leaving through Skip counts as a close as well, and so starts the cap's minute again.
        Assert.True(_host.Click(LocalAdNetwork.SkipLabel));
        _host.Step(2);
        var closed = network.LastFullScreenClosedAt!.Value;
        // 59 s after the close the cap of 60 still holds; another 1.1 s passes it. A null from
        // HeldBackBy means the format may show, and a rewarded interstitial may do so even inside
        // the minute.
        _host.StepSeconds(59);
        Assert.NotNull(network.HeldBackBy(AdFormat.Interstitial));
        Assert.Null(network.HeldBackBy(AdFormat.RewardedInterstitial));
        _host.StepSeconds(1.1);
        Assert.Null(network.HeldBackBy(AdFormat.Interstitial));
        Assert.Null(ShowAndWatch(Load(network, AdFormat.Interstitial).Ad!));
        Assert.Equal(AdFormat.Interstitial, network.Showing?.Format);
        Assert.True(_host.Engine.Clock.RealTimeAsDouble - closed >= 60);
    }

    [Fact]
    public void A_poster_is_never_shown_over_the_screen_it_advertises()
    {
        // Copies the default creative and changes just the title and the advertised screen, so the
        // title tells which poster was picked.
        HouseAd Poster(string title, string screen) => LocalAdNetwork.DefaultCreative with { Title = title, Screen = screen };
        var network = Network(creatives: [Poster("Garage poster", "Garage"), Poster("Menu poster", "Menu")]);
        _host.Engine.Scenes.LoadSceneNow("Garage");
        // Repeated because a single load could pick the right poster by chance.
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal("Menu poster", Load(network, AdFormat.Interstitial).Ad!.Creative.Title);
        }

        // Loaded in the menu, shown in the garage: the poster is swapped as it shows.
        _host.Engine.Scenes.LoadSceneNow("Menu");
        var ad = Load(network, AdFormat.Interstitial).Ad!;
        var banner = network.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        var impressions = 0;
        banner.OnAdImpressionRecorded += () => impressions++;
        banner.LoadAd(new AdRequest());
        Assert.True(_host.StepUntil(() => banner.IsOnScreen, 5));
        // In the menu its own poster is ruled out, which leaves the garage one for both ads.
        Assert.Equal(("Garage poster", "Garage poster"), (ad.Creative.Title, banner.Creative!.Title));

        _host.Engine.Scenes.LoadSceneNow("Garage");
        _host.Step(2);
        // The banner changes its poster while it stays up. That is not a new load, so the
        // impression count below remains 1, and the visible texts prove that the drawing changed
        // and not only the property.
        Assert.Equal("Menu poster", banner.Creative!.Title);
        Assert.True(banner.IsOnScreen);
        Assert.Equal(1, impressions);
        Assert.Contains(_host.Engine.Ui.VisibleTexts(), t => t.Value == "Menu poster");
        Assert.Null(ShowAndWatch(ad));
        // The ad was loaded with the garage poster, so this title shows that the choice is checked
        // again at show time.
        Assert.Equal("Menu poster", network.Showing?.Creative.Title);
    }

    [Theory]
    [InlineData(320, 50)]
    [InlineData(468, 60)]
    [InlineData(728, 90)]
    [InlineData(1280, 90)]
    public void A_banner_lays_out_its_copy_whole_taking_the_short_copy_only_where_the_full_does_not_fit(int width, int height)
    {
        var ad = LocalAdNetwork.DefaultCreative with
        {
            Title = "Passenger Puzzle",
            Line = "Board every passenger by colour before time runs out",
            ShortLine = "Board by colour",
            CallToAction = "Play puzzle",
            ShortCallToAction = "Play",
        };
        // Widths below are measured with the same text sizes the layout chose, so a size that is
        // too large for its room fails here.
        var layout = BannerLayout.For(ad, width, height);
        Assert.Equal(ad.Title, layout.Title);
        Assert.Contains(layout.Line, new[] { ad.Line, ad.ShortLine });
        Assert.Contains(layout.CallToAction, new[] { ad.CallToAction, ad.ShortCallToAction });
        Assert.True(AdPoster.TextWidth(layout.Title, layout.TitleSize, bold: true) <= layout.Room);
        Assert.True(AdPoster.TextWidth(layout.Line, layout.LineSize, bold: false) <= layout.Room);
        Assert.True(AdPoster.TextWidth(layout.CallToAction, layout.CtaSize, bold: false) < layout.CtaWidth);
        Assert.True(layout.LineSize >= AdPoster.MinBannerText);
        // A wide banner has the room for the full line; the standard 320x50 takes the short words throughout.
        Assert.Equal(width >= 728, layout.Line == ad.Line);
        // The 468 wide banner is the mixed case: it takes the short line but keeps the full button
        // words, so the two copies are chosen separately.
        Assert.Equal(width == 320, layout.CallToAction == ad.ShortCallToAction);
    }

    [Fact]
    public void Neither_the_ad_s_own_button_nor_a_rewarded_video_s_Skip_takes_keyboard_focus()
    {
        var network = Network();
        var video = Load(network, AdFormat.Rewarded).Ad!;
        video.Show(_ => { });
        _host.Step(2);
        Assert.False(_host.Engine.Ui.FindButton(LocalAdNetwork.DefaultCreative.CallToAction)!.Navigable);
        Assert.False(_host.Engine.Ui.FindButton(LocalAdNetwork.SkipLabel)!.Navigable);
        // Once the video has run out, Close replaces Skip and, unlike the other two buttons, may
        // be reached by keyboard.
        _host.StepSeconds(network.RewardedLength + 0.1);
        Assert.True(_host.Engine.Ui.FindButton(LocalAdNetwork.CloseLabel)!.Navigable);
    }
}
