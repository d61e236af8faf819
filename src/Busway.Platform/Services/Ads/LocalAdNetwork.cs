using System.Globalization;
using Busway.Platform.Core;
using Busway.Platform.Device;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Services.Reachability;
using Busway.Platform.UI;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// The game's own ad network: house ads for the game's features, drawn as UI on a canvas above
/// every scene. Loads take a little real time and fill at a set rate, both drawn from a generator
/// seeded by the run's seed, so a seeded run fills the same requests. Interstitials and app-open
/// ads get a close button after a short countdown; rewarded formats are "videos" with a visible
/// countdown that pay only when watched to the end. Every completion and event is posted to the
/// main-thread queue, as a phone SDK's would be delivered on the main thread.
/// <para>
/// Like a real network it caps how often full-screen ads interrupt: within
/// <see cref="FrequencyCap"/> seconds of the last full-screen ad closing, or the first
/// <see cref="StartupQuiet"/> seconds after start-up, an interstitial is refused as a no-fill when
/// the game asks to show it (a loaded ad waits in its slot, so the first break after the cap has
/// one) and an app-open ad counts as not ready. Rewarded formats are never refused. A poster is
/// never shown over the screen it advertises.
/// </para>
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IAdNetworkStats
{
    public const string CloseLabel = "Close";
    public const string SkipLabel = "Skip";
    public const int CanvasSortOrder = 900;
    public const string CurrencyCode = "USD";

    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.9f);

    private readonly Engine _engine;
    private readonly IInternetReachability _reachability;
    private readonly IDeviceServices _device;
    private readonly IReadOnlyList<HouseAd> _creatives;
    private readonly RandomService _random;
    private readonly List<(double Due, Action Action)> _timers = [];
    private readonly List<(double Due, Action Action)> _dueNow = [];
    private readonly List<HouseBannerView> _banners = [];
    private Canvas? _canvas;
    private Overlay? _overlay;
    private readonly double _startedAt;
    private double? _lastClosedAt;
    private string _screen = string.Empty;
    private int _responses;
    private bool _initializing;

    public LocalAdNetwork(Engine engine, ServicesOptions options, IInternetReachability reachability, IReadOnlyList<HouseAd> creatives)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        ArgumentNullException.ThrowIfNull(options);
        _reachability = reachability ?? throw new ArgumentNullException(nameof(reachability));
        _device = engine.Device;
        _creatives = creatives is { Count: > 0 } ? creatives : [DefaultCreative];
        // Its own generator, so ad decisions neither take from nor shift the game's random numbers.
        _random = new RandomService(engine.Random.Seed ^ 0xAD5_0F_F1CEUL);
        Enabled = options.AdsEnabled;
        FillRate = options.AdFillRate;
        LoadLatency = options.AdLoadLatency;
        FrequencyCap = options.AdFrequencyCap;
        StartupQuiet = options.AdStartupQuiet;
        _startedAt = RealTime;
    }

    public static HouseAd DefaultCreative { get; } = new("Busway", "Drive the city's buses", "icon:bus", new Color(0.16f, 0.36f, 0.7f), new Color(0.98f, 0.7f, 0.16f), "Play", "https://busway.example/");

    /// <summary>False: requests are answered with no fill.</summary>
    public bool Enabled { get; set; }

    /// <summary>
    /// Read when a request is decided, not when it is made, so a change also affects requests still
    /// waiting.
    /// </summary>
    public double FillRate { get; set; }

    /// <summary>
    /// Base delay in seconds, varied by Jitter. It is read when a request is made, so a change
    /// leaves waiting requests as they are.
    /// </summary>
    public double LoadLatency { get; set; }

    /// <summary>Seconds after a full-screen ad closes in which no interstitial or app-open ad shows (0: no cap).</summary>
    public double FrequencyCap { get; set; }

    /// <summary>Seconds after start-up in which no interstitial or app-open ad shows (0: none).</summary>
    public double StartupQuiet { get; set; }

    /// <summary>Show requests the cap refused in this run.</summary>
    public int CapRefusals { get; private set; }

    /// <summary>Real time (engine clock) at which the last full-screen ad closed; null before the first.</summary>
    public double? LastFullScreenClosedAt => _lastClosedAt;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseDelay { get; set; } = 3;

    /// <summary>
    /// Read when the overlay is built; changing it does not alter the countdown of an ad already
    /// showing.
    /// </summary>
    public double AppOpenCloseDelay { get; set; } = 2;

    /// <summary>Seconds a rewarded "video" runs before it pays.</summary>
    public double RewardedLength { get; set; } = 5;

    /// <summary>Seconds a loaded full-screen ad stays showable (an hour, as phone networks allow).</summary>
    public double Expiry { get; set; } = 3600;

    /// <summary>When set, the next show fails with this message.</summary>
    public string? FailNextShow { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Counts banner and full-screen loads as they are asked for, so it includes those that later
    /// fail or are superseded.
    /// </summary>
    public int Requests { get; private set; }

    public int Fills { get; private set; }

    /// <summary>
    /// Raised together with the impression event, so an ad just shown is not counted until its
    /// posted action runs.
    /// </summary>
    public int Impressions { get; private set; }

    public int Clicks { get; private set; }

    public IReadOnlyList<HouseBannerView> Banners => _banners;

    /// <summary>The full-screen ad on the screen now, if any.</summary>
    public HouseFullScreenAd? Showing => _overlay?.Ad;

    FullScreenAd? IAdNetworkStats.Showing => Showing;

    /// <summary>Seconds left on the showing ad's countdown (0 once it can be closed).</summary>
    public double ShowingSecondsLeft => _overlay is { } o ? Math.Max(0, o.Duration - o.Elapsed) : 0;

    /// <summary>
    /// Timers and ad expiry use this same clock, which is why their times can be compared directly.
    /// </summary>
    internal double RealTime => _engine.Clock.RealTimeAsDouble;

    public void Initialize(Action<InitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        EnsureCanvas();
        if (IsInitialized)
        {
            // A repeated start still gets its answer, through the queue rather than inside the
            // caller's own call.
            Post(() => completed(new InitializationStatus(true, "already started")));
            return;
        }

        _initializing = true;
        // Start-up takes half the load latency before jitter. IsInitialized turns true only inside
        // this action, just before the callback.
        Schedule(Jitter(LoadLatency * 0.5), () =>
        {
            IsInitialized = true;
            _initializing = false;
            _engine.Log.Info($"ads: house network ready ({_creatives.Count} creatives, fill {FillRate.ToString("0.##", CultureInfo.InvariantCulture)}{(Enabled ? string.Empty : ", switched off")})");
            completed(new InitializationStatus(true, "house network"));
        });
    }

    BannerView IAdNetwork.CreateBanner(string unitId, AdSize size, AdPosition position) => CreateBanner(unitId, size, position);

    public HouseBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        EnsureCanvas();
        var view = new HouseBannerView(this, unitId ?? string.Empty, size, position);
        _banners.Add(view);
        return view;
    }

    public AdSize AnchoredAdaptiveBanner()
    {
        // Before the canvas exists or has a width, the reference width stands in. A width of 480
        // gives 480 × 0.15 = 72, rounded to a height of 70; heights stay within 50 to 90.
        var width = _canvas is { } c && c.Size.X > 0 ? c.Size.X : UiSystem.ReferenceWidth;
        return AdSize.AnchoredAdaptive((int)width);
    }

    public void Load(AdFormat format, string unitId, AdRequest request, Action<FullScreenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completed);
        Requests++;
        Schedule(Jitter(LoadLatency), () =>
        {
            if (Decide(unitId) is { } error)
            {
                completed(null, error);
                return;
            }

            Fills++;
            var ad = new HouseFullScreenAd(this, format, unitId, PickCreative(ActiveScreen), RealTime + Expiry, ++_responses);
            completed(ad, null);
        });
    }

    // ---- banners -------------------------------------------------------------------------

    internal void LoadBanner(HouseBannerView view, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (view.IsDestroyed)
        {
            return;
        }

        // A new load supersedes one still in flight.
        var generation = ++view.Generation;
        view.IsLoading = true;
        view.Loads++;
        Requests++;
        Schedule(Jitter(LoadLatency), () =>
        {
            if (view.IsDestroyed || view.Generation != generation)
            {
                return;
            }

            view.IsLoading = false;
            if (Decide(view.UnitId) is { } error)
            {
                view.RaiseLoadFailed(error);
                return;
            }

            Fills++;
            view.Creative = PickCreative(ActiveScreen);
            BuildBanner(view);
            view.ImpressionDue = true;
            view.RaiseLoaded();
            Refresh(view);
        });
    }

    internal void SetBannerVisible(HouseBannerView view, bool visible)
    {
        if (view.IsDestroyed)
        {
            return;
        }

        view.IsVisible = visible;
        Refresh(view);
    }

    internal void DestroyBanner(HouseBannerView view)
    {
        if (view.IsDestroyed)
        {
            return;
        }

        view.IsDestroyed = true;
        view.IsLoading = false;
        _engine.Destroy(view.Root);
        view.Root = null;
        _banners.Remove(view);
    }

    private void Refresh(HouseBannerView view)
    {
        var show = view.IsVisible && view.IsLoaded && !view.IsDestroyed;
        view.Root?.SetActive(show);
        if (show && view.ImpressionDue)
        {
            view.ImpressionDue = false;
            var value = Paid(AdFormat.Banner);
            Post(() =>
            {
                Impressions++;
                view.RaiseImpression();
                view.RaisePaid(value);
            });
        }
    }

    private void BuildBanner(HouseBannerView view)
    {
        _engine.Destroy(view.Root);
        var size = view.Size;
        var place = view.Size.IsAdaptive
            ? Placement.Band(view.Position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight ? UiAnchor.Bottom : UiAnchor.Top, size.Height)
            : Placement.At(Anchor(view.Position), 0, 0, size.Width, size.Height);
        var rect = UiFactory.Container(_canvas!, $"Banner {view.UnitId}", place);
        view.Root = rect.SceneObject;
        var creative = view.Creative!;
        AdPoster.Build(rect, creative, wide: size.Height * 2 < size.Width, 1f, () => Click(creative, view.RaiseClicked));
    }

    private static UiAnchor Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => UiAnchor.Top,
        AdPosition.Bottom => UiAnchor.Bottom,
        AdPosition.TopLeft => UiAnchor.TopLeft,
        AdPosition.TopRight => UiAnchor.TopRight,
        AdPosition.BottomLeft => UiAnchor.BottomLeft,
        AdPosition.BottomRight => UiAnchor.BottomRight,
        _ => UiAnchor.Center,
    };

    // ---- full screen ---------------------------------------------------------------------

    internal void Show(HouseFullScreenAd ad, Action<Reward>? earned)
    {
        AdError? error = null;
        if (FailNextShow is { } forced)
        {
            FailNextShow = null;
            error = new AdError(AdError.InternalError, forced);
        }
        else if (_overlay is not null)
        {
            error = new AdError(AdError.AnotherAdShowing, "Another full-screen ad is already showing.");
        }
        else if (ad.WasShown)
        {
            error = new AdError(AdError.AlreadyShown, "The ad has already been shown.");
        }
        else if (!ad.IsAvailable)
        {
            error = new AdError(AdError.NotReady, "The ad is no longer available (expired or destroyed).");
        }
        else if (HeldBackBy(ad.Format) is { } reason)
        {
            CapRefusals++;
            _engine.Log.Info($"ads: frequency cap: the {Describe(ad.Format)} is not shown, {reason}");
            error = new AdError(AdError.NoFill, $"No fill: frequency cap, {reason}.");
        }

        if (error is not null)
        {
            Post(() => ad.RaiseFailed(error));
            return;
        }

        ad.WasShown = true;
        var screen = ActiveScreen;
        if (Advertises(ad.Creative, screen))
        {
            ad.Creative = PickCreative(screen);
        }

        _engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"ads: {Describe(ad.Format)} \"{ad.Creative.Title}\" shown over {(screen.Length > 0 ? screen : "no scene")}, {RealTime - _startedAt:0.0} s after start-up"));
        EnsureCanvas();
        _overlay = BuildOverlay(ad, earned);
        Post(ad.RaiseOpened);
        var value = Paid(ad.Format);
        Schedule(0.1, () =>
        {
            Impressions++;
            ad.RaiseImpression();
            ad.RaisePaid(value);
        });
    }

    /// <summary>
    /// Why the cap holds a full-screen ad of <paramref name="format"/> back now, or null when it
    /// may show. Rewarded formats are asked for by the player and never held back.
    /// </summary>
    public string? HeldBackBy(AdFormat format)
    {
        if (format is not (AdFormat.Interstitial or AdFormat.AppOpen))
        {
            return null;
        }

        var now = RealTime;
        if (StartupQuiet > 0 && now - _startedAt < StartupQuiet)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the first {StartupQuiet:0.#} s after start-up ({now - _startedAt:0.0} s now)");
        }

        if (FrequencyCap > 0 && _lastClosedAt is { } closed && now - closed < FrequencyCap)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{now - closed:0.0} s since the last full-screen ad closed (cap {FrequencyCap:0.#} s)");
        }

        return null;
    }

    private static string Describe(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded video",
        AdFormat.RewardedInterstitial => "rewarded interstitial",
        AdFormat.AppOpen => "app-open ad",
        _ => "banner",
    };

    private Overlay BuildOverlay(HouseFullScreenAd ad, Action<Reward>? earned)
    {
        var rewarded = ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        var duration = rewarded ? RewardedLength : ad.Format == AdFormat.AppOpen ? AppOpenCloseDelay : InterstitialCloseDelay;
        var root = UiFactory.Panel(_canvas!, $"Full Screen Ad ({ad.Format})", Placement.Fill, Backdrop, modal: true);
        var card = UiFactory.Container(root, "Card", Placement.Center(540, 450, 0, -10));
        AdPoster.Build(card, ad.Creative, wide: false, 1f, () => Click(ad.Creative, ad.RaiseClicked));
        var kind = ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.RewardedInterstitial => "Rewarded ad",
            AdFormat.AppOpen => "Welcome back",
            _ => "Advertisement",
        };
        UiFactory.Text(root, "Kind", kind, Placement.At(UiAnchor.TopLeft, 24, 20, 400, 30), 20f, new Color(1f, 1f, 1f, 0.7f), TextAlignment.Left);
        var countdown = UiFactory.Text(root, "Countdown", string.Empty, Placement.At(UiAnchor.TopRight, -24, 20, 300, 30), 20f, Color.White, TextAlignment.Right);
        var overlay = new Overlay(ad, root.SceneObject, countdown, duration, earned);
        overlay.Close = UiFactory.Button(root, "Close Ad", CloseLabel, Placement.At(UiAnchor.TopRight, -20, 60, 130, 48), () => CloseOverlay(overlay), new Color(0.3f, 0.32f, 0.38f), 22f);
        overlay.Close.SceneObject.SetActive(false);
        if (rewarded)
        {
            var track = UiFactory.Image(root, "Progress", Placement.Band(UiAnchor.Bottom, 10, -30, 200), new Color(1f, 1f, 1f, 0.2f), "rounded", raycastTarget: false);
            overlay.Progress = UiFactory.Image(track, "Fill", Placement.Fill, new Color(0.98f, 0.8f, 0.2f), "rounded", raycastTarget: false);
            overlay.Progress.FillMethod = FillMethod.Horizontal;
            overlay.Progress.FillAmount = 0;
            overlay.Skip = UiFactory.Button(root, "Skip Ad", SkipLabel, Placement.At(UiAnchor.BottomRight, -20, -60, 120, 44), () => CloseOverlay(overlay), new Color(0.3f, 0.32f, 0.38f), 20f);

            // Skipping forfeits the reward: only a deliberate press does it, never an Enter that
            // the player meant for the button that asked for the video.
            overlay.Skip.Navigable = false;
        }

        UpdateOverlay(overlay);
        return overlay;
    }

    private void UpdateOverlay(Overlay o)
    {
        var left = o.Duration - o.Elapsed;
        var rewarded = o.Progress is not null;
        if (left > 0)
        {
            // Rounds up, so 2.4 s left reads 3. The small subtraction keeps a remainder such as
            // 2.0000000001 from reading 3 instead of 2.
            var secs = (int)Math.Ceiling(left - 1e-9);
            if (secs != o.ShownSeconds)
            {
                // Text only when the number changes: no new string every frame.
                o.ShownSeconds = secs;
                o.Countdown.Value = rewarded ? $"Reward in {secs} s" : $"Close in {secs}";
            }

            if (o.Progress is { } p)
            {
                // Duration is above zero here because time is left, so the division is sound: 2 s
                // of 5 fills 0.4 of the bar.
                p.FillAmount = (float)(o.Elapsed / o.Duration);
            }

            return;
        }

        // Tick keeps calling while the overlay is open; without this guard the reward would be
        // posted again every frame.
        if (o.Finished)
        {
            return;
        }

        o.Finished = true;
        o.Countdown.Value = rewarded ? "Reward earned" : string.Empty;
        if (o.Progress is { } fill)
        {
            fill.FillAmount = 1;
        }

        o.Skip?.SceneObject.SetActive(false);
        o.Close!.SceneObject.SetActive(true);
        // Earned is null when the ad was shown without a callback; the countdown then ends the
        // same way but nothing is paid.
        if (rewarded && o.Earned is { } pay)
        {
            var reward = new Reward(o.Ad.Format == AdFormat.Rewarded ? "coins" : "reward", 1);
            Post(() => pay(reward));
        }
    }

    private void CloseOverlay(Overlay o)
    {
        if (_overlay != o)
        {
            return;
        }

        _overlay = null;
        _lastClosedAt = RealTime;
        _engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"ads: {Describe(o.Ad.Format)} closed, {RealTime - _startedAt:0.0} s after start-up"));
        _engine.Destroy(o.Root);
        Post(o.Ad.RaiseClosed);
    }

    // ---- shared --------------------------------------------------------------------------

    private void Click(HouseAd creative, Action raise)
    {
        Clicks++;
        Post(raise);
        _device.OpenUrl(creative.Url);
    }

    /// <summary>Why a request goes unfilled, or null when it fills.</summary>
    private AdError? Decide(string unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId))
        {
            return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
        }

        if (_reachability.Reachability == NetworkReachability.NotReachable)
        {
            return new AdError(AdError.NetworkError, "Network error: the internet is not reachable.");
        }

        if (!Enabled)
        {
            return new AdError(AdError.NoFill, "No fill: ads are switched off on this run.");
        }

        // The only check that draws a random number; requests turned down above leave the sequence
        // where it was.
        return _random.Chance((float)FillRate) ? null : new AdError(AdError.NoFill, "No fill: the house network had no ad for this request.");
    }

    /// <summary>The scene on the screen now, by name (empty before the first).</summary>
    private string ActiveScreen => _engine.Scenes.ActiveScene?.Name ?? string.Empty;

    private static bool Advertises(HouseAd creative, string screen) =>
        creative.Screen is { Length: > 0 } advertised && string.Equals(advertised, screen, StringComparison.Ordinal);

    /// <summary>A poster drawn from the generator, never one for <paramref name="screen"/> (unless every poster is).</summary>
    private HouseAd PickCreative(string screen)
    {
        var others = 0;
        foreach (var c in _creatives)
        {
            others += Advertises(c, screen) ? 0 : 1;
        }

        if (others == 0 || others == _creatives.Count)
        {
            return _random.Pick(_creatives);
        }

        var k = _random.Range(0, others);
        foreach (var c in _creatives)
        {
            if (!Advertises(c, screen) && k-- == 0)
            {
                return c;
            }
        }

        return _creatives[0];
    }

    /// <summary>On a change of scene, a banner showing the poster for the new screen gets another poster.</summary>
    private void KeepBannersOffTheirScreen()
    {
        var screen = ActiveScreen;
        if (string.Equals(screen, _screen, StringComparison.Ordinal))
        {
            return;
        }

        _screen = screen;
        foreach (var view in _banners)
        {
            if (view is { IsDestroyed: false, Creative: { } creative } && Advertises(creative, screen))
            {
                view.Creative = PickCreative(screen);
                BuildBanner(view);
                Refresh(view);
            }
        }
    }

    /// <summary>
    /// Draws a payment in micros, so 200 to 2,000 for a banner means 0.0002 to 0.002 of a dollar.
    /// The last arm serves both rewarded formats.
    /// </summary>
    private AdValue Paid(AdFormat format)
    {
        var (low, high) = format switch
        {
            AdFormat.Banner => (200, 2_000),
            AdFormat.Interstitial => (5_000, 40_000),
            AdFormat.AppOpen => (4_000, 25_000),
            _ => (10_000, 80_000),
        };
        return new AdValue(_random.Range(low, high), CurrencyCode);
    }

    /// <summary>
    /// Scales a delay by 0.5 plus a random value: 2 s with a draw of 0.25 becomes 1.5 s. Negative
    /// delays count as zero.
    /// </summary>
    private double Jitter(double seconds) => Math.Max(0, seconds) * (0.5 + _random.Value);

    /// <summary>
    /// The action waits for a Tick even at zero delay, so it does not run inside the call that
    /// schedules it.
    /// </summary>
    private void Schedule(double delay, Action action) => _timers.Add((RealTime + delay, action));

    private void Post(Action action) => _engine.MainThread.Post(action);

    /// <summary>Once a frame: due timers go to the main-thread queue; the overlay counts down.</summary>
    internal void Tick()
    {
        KeepBannersOffTheirScreen();
        if (_timers.Count > 0)
        {
            var now = RealTime + 1e-9;
            for (var i = 0; i < _timers.Count; i++)
            {
                if (_timers[i].Due <= now)
                {
                    _dueNow.Add(_timers[i]);
                }
            }

            if (_dueNow.Count > 0)
            {
                _timers.RemoveAll(t => t.Due <= now);
                foreach (var t in _dueNow)
                {
                    Post(t.Action);
                }

                _dueNow.Clear();
            }
        }

        if (_overlay is { } o)
        {
            o.Elapsed += _engine.Clock.RealDeltaTime;
            UpdateOverlay(o);
        }
    }

    /// <summary>Whether anything is still waiting on a timer (start-up included).</summary>
    public bool Busy => _timers.Count > 0 || _initializing;

    private void EnsureCanvas()
    {
        if (_canvas is { IsDestroyed: false })
        {
            return;
        }

        _canvas = UiFactory.Canvas(_engine, "Ad Network", CanvasSortOrder);
        _canvas.SceneObject.AddComponent(new AdNetworkDriver { Tick = Tick });
        _engine.KeepAlive(_canvas.SceneObject);
    }

    private sealed class Overlay(HouseFullScreenAd ad, SceneObject root, Text countdown, double duration, Action<Reward>? earned)
    {
        public HouseFullScreenAd Ad { get; } = ad;

        public SceneObject Root { get; } = root;

        public Text Countdown { get; } = countdown;

        public double Duration { get; } = duration;

        public Action<Reward>? Earned { get; } = earned;

        public double Elapsed { get; set; }

        public bool Finished { get; set; }

        public int ShownSeconds { get; set; } = -1;

        public Button? Close { get; set; }

        public Button? Skip { get; set; }

        public Image? Progress { get; set; }
    }
}
