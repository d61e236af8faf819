/*
 * Answers each ad call through one route: Post queues a closure on the engine's main thread, and
 * that closure sets the state and then raises the callback. Initialize, Load and a view's LoadAd
 * count or mark the request at once and queue the answer, while an Ad sets Showing at once and
 * queues its open, reward and close together. The nested View and Ad write the network's counters
 * and Showing through the reference they are built with, which nesting permits despite the private
 * setters.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Services;

/// <summary>
/// Another ads network, made the way a new one would be: its own banner views and ads, every
/// answer posted to the main thread in the next frame, every request filled, and a full-screen ad
/// that pays and closes the frame after it shows. Nothing is drawn.
/// </summary>
internal sealed class InstantAdNetwork(Engine engine) : IAdNetwork, IAdNetworkStats
{
    public List<View> Banners { get; } = [];

    /// <summary>
    /// Full-screen requests only. A banner's LoadAd raises Requests and the view's own Loads
    /// instead, so Requests can be larger than this list.
    /// </summary>
    public List<(AdFormat Format, string UnitId)> Loads { get; } = [];

    public bool IsInitialized { get; private set; }

    public FullScreenAd? Showing { get; private set; }

    public double ShowingSecondsLeft => 0;

    public int Requests { get; private set; }

    public int Impressions { get; private set; }

    public double FrequencyCap => 0;

    public double StartupQuiet => 0;

    public int CapRefusals => 0;

    public string? HeldBackBy(AdFormat format) => null;

    public void Initialize(Action<InitializationStatus> completed) => Post(() =>
    {
        // Set before the callback, so code that reads it from inside completed sees true.
        IsInitialized = true;
        completed(new InitializationStatus(true, "instant"));
    });

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var view = new View(this, unitId, size, position);
        Banners.Add(view);
        return view;
    }

    public AdSize AnchoredAdaptiveBanner() => AdSize.AnchoredAdaptive(1280);

    private void Post(Action action) => engine.MainThread.Post(action);

    public void Load(AdFormat format, string unitId, AdRequest request, Action<FullScreenAd?, AdError?> completed)
    {
        Requests++;
        Loads.Add((format, unitId));
        Post(() => completed(new Ad(this, format, unitId), null));
    }

    internal sealed class View(InstantAdNetwork network, string unitId, AdSize size, AdPosition position) : BannerView(unitId, size, position)
    {
        private bool _loaded;

        public override bool IsLoaded => _loaded;

        public override bool IsOnScreen => _loaded && IsVisible && !IsDestroyed;

        public override void LoadAd(AdRequest request)
        {
            network.Requests++;
            Loads++;
            IsLoading = true;
            // IsLoading stays true until this runs. Both flags change before RaiseLoaded, so a
            // handler already finds the view loaded.
            network.Post(() =>
            {
                IsLoading = false;
                _loaded = true;
                RaiseLoaded();
            });
        }

        public override void Show() => IsVisible = true;

        public override void Hide() => IsVisible = false;

        public override void Destroy() => IsDestroyed = true;
    }

    internal sealed class Ad(InstantAdNetwork network, AdFormat format, string unitId) : FullScreenAd(format, unitId)
    {
        public override bool CanShowAd() => !WasShown && !IsDestroyed;

        public override void Show() => Play(null);

        public override void Show(Action<Reward> userEarnedReward) => Play(userEarnedReward);

        public override string GetResponseInfo() => $"instant {Format}";

        private void Play(Action<Reward>? earned)
        {
            // Set outside the posted action, so CanShowAd turns false as soon as Show returns.
            WasShown = true;
            network.Showing = this;
            network.Post(() =>
            {
                RaiseOpened();
                network.Impressions++;
                RaiseImpression();
                earned?.Invoke(new Reward("coins", 1));
                // Cleared before RaiseClosed: a close handler that shows another ad sets Showing
                // again, and clearing it afterwards would wipe that out.
                network.Showing = null;
                RaiseClosed();
            });
        }
    }
}
