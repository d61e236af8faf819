namespace Busway.Platform.Services.Ads;

/// <summary>
/// A loaded interstitial, rewarded, rewarded-interstitial or app-open ad, as the game sees it
/// whatever network served it. It can be shown once, before it expires; the rewarded formats pay
/// through the callback given to <see cref="Show(Action{Reward})"/> only when watched to the end.
/// A network makes its own kind of ad and raises the events below from it.
/// </summary>
public abstract class FullScreenAd
{
    protected FullScreenAd(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool WasShown { get; protected internal set; }

    public bool IsDestroyed { get; protected set; }

    /// <summary>Whether the ad can be shown now.</summary>
    public abstract bool CanShowAd();

    public abstract void Show();

    public abstract void Show(Action<Reward> userEarnedReward);

    public virtual void Destroy() => IsDestroyed = true;

    /// <summary>The network's description of the response that served this ad, as the game logs it.</summary>
    public abstract string GetResponseInfo();

    protected internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    protected internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    protected internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);

    protected internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    protected internal void RaiseClicked() => OnAdClicked?.Invoke();

    protected internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}
