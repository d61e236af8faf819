namespace Busway.Platform.Services.Ads;

/// <summary>
/// A full-screen ad of the house network: its poster, its expiry and the response that served it.
/// Destroying one that is on the screen leaves it there until closed, as a phone's would.
/// </summary>
public sealed class HouseFullScreenAd : FullScreenAd
{
    private readonly LocalAdNetwork _network;

    internal HouseFullScreenAd(LocalAdNetwork network, AdFormat format, string unitId, HouseAd creative, double expiresAt, int responseId)
        : base(format, unitId)
    {
        _network = network;
        Creative = creative;
        ExpiresAt = expiresAt;
        ResponseId = responseId;
    }

    /// <summary>The poster; the network may swap it for another when this one would cover the screen it advertises.</summary>
    public HouseAd Creative { get; internal set; }

    /// <summary>Real time (engine clock) after which the ad can no longer be shown.</summary>
    public double ExpiresAt { get; }

    public int ResponseId { get; }

    /// <summary>
    /// An app-open ad held back by the network's frequency cap counts as not ready (it stays loaded
    /// for a later return to the game); an interstitial is refused only when shown, as a no-fill,
    /// so its slot reloads as after any failed show.
    /// </summary>
    public override bool CanShowAd() => IsAvailable && (Format != AdFormat.AppOpen || _network.HeldBackBy(Format) is null);

    /// <summary>Not shown yet, not destroyed and not expired.</summary>
    internal bool IsAvailable => !WasShown && !IsDestroyed && _network.RealTime < ExpiresAt;

    public override void Show() => _network.Show(this, null);

    public override void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        _network.Show(this, userEarnedReward);
    }

    public override string GetResponseInfo() =>
        $"{{ network: house, response: {ResponseId}, format: {Format}, creative: \"{Creative.Title}\" }}";
}
