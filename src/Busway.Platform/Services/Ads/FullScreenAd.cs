namespace Busway.Platform.Services.Ads;

/// <summary>
/// A loaded interstitial, rewarded, rewarded-interstitial or app-open ad. It can be shown once,
/// before it expires; the rewarded formats pay through the callback given to <see cref="Show(Action{Reward})"/>
/// only when watched to the end.
/// </summary>
public sealed class FullScreenAd
{
    private readonly LocalAdNetwork _network;

    internal FullScreenAd(LocalAdNetwork network, AdFormat format, string unitId, HouseAd creative, double expiresAt, int responseId)
    {
        _network = network;
        Format = format;
        UnitId = unitId;
        Creative = creative;
        ExpiresAt = expiresAt;
        ResponseId = responseId;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>The poster; the network may swap it for another when this one would cover the screen it advertises.</summary>
    public HouseAd Creative { get; internal set; }

    /// <summary>Real time (engine clock) after which the ad can no longer be shown.</summary>
    public double ExpiresAt { get; }

    public int ResponseId { get; }

    public bool WasShown { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Whether the ad can be shown now. An app-open ad held back by the network's frequency cap
    /// counts as not ready (it stays loaded for a later return to the game); an interstitial is
    /// refused only when shown, as a no-fill, so its slot reloads as after any failed show.
    /// </summary>
    public bool CanShowAd() => IsAvailable && (Format != AdFormat.AppOpen || _network.HeldBackBy(Format) is null);

    /// <summary>Not shown yet, not destroyed and not expired.</summary>
    internal bool IsAvailable => !WasShown && !IsDestroyed && _network.RealTime < ExpiresAt;

    public void Show() => _network.Show(this, null);

    public void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        _network.Show(this, userEarnedReward);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _network.Destroyed(this);
    }

    public string GetResponseInfo() =>
        $"{{ network: house, response: {ResponseId}, format: {Format}, creative: \"{Creative.Title}\" }}";

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);

    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}
