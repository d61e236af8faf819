using Busway.Platform.Services.Ads;

namespace Busway.Game.Services.Ads;

/// <summary>One slot of the interstitial pool; <see cref="isLoading"/> marks it busy from load start until its ad opened, closed or failed.</summary>
public sealed class interstitialAd
{
    public FullScreenAd? _interstitialAd;
    public bool isLoaded;
    public bool isLoading;
}
