using Busway.Platform.Core;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// One banner slot on the screen. It is visible from its creation until hidden, but draws only
/// while it holds a loaded ad; each load that fills it records one impression when first seen.
/// </summary>
public sealed class BannerView
{
    private readonly LocalAdNetwork _network;

    internal BannerView(LocalAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdClicked;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Shown unless hidden (the wish; it draws only with an ad loaded).</summary>
    public bool IsVisible { get; internal set; } = true;

    public bool IsLoaded => Creative is not null;

    public bool IsLoading { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Drawn on the screen this frame.</summary>
    public bool IsOnScreen => Root is { ActiveSelf: true } && !IsDestroyed;

    public HouseAd? Creative { get; internal set; }

    public int Loads { get; internal set; }

    internal SceneObject? Root { get; set; }

    internal int Generation { get; set; }

    internal bool ImpressionDue { get; set; }

    public void LoadAd(AdRequest request) => _network.LoadBanner(this, request);

    public void Show() => _network.SetBannerVisible(this, true);

    public void Hide() => _network.SetBannerVisible(this, false);

    public void Destroy() => _network.DestroyBanner(this);

    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();

    internal void RaiseLoadFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);

    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    internal void RaiseClicked() => OnAdClicked?.Invoke();
}
