namespace Busway.Platform.Services.Ads;

/// <summary>
/// One banner slot on the screen, as the game sees it whatever network fills it. It is visible
/// from its creation until hidden, but draws only while it holds a loaded ad; each load that fills
/// it records one impression when first seen. A network makes its own kind of view and raises the
/// events below from it.
/// </summary>
public abstract class BannerView
{
    protected BannerView(string unitId, AdSize size, AdPosition position)
    {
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
    public bool IsVisible { get; protected internal set; } = true;

    public abstract bool IsLoaded { get; }

    public bool IsLoading { get; protected internal set; }

    public bool IsDestroyed { get; protected internal set; }

    /// <summary>Drawn on the screen this frame.</summary>
    public abstract bool IsOnScreen { get; }

    /// <summary>Loads asked of this view so far.</summary>
    public int Loads { get; protected internal set; }

    public abstract void LoadAd(AdRequest request);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();

    protected internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();

    protected internal void RaiseLoadFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);

    protected internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    protected internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    protected internal void RaiseClicked() => OnAdClicked?.Invoke();
}
