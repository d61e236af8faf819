namespace Busway.Platform.Services.Ads;

/// <summary>
/// An ads network as a game talks to it: start it once, make banner views, load full-screen ads
/// and show them. Every completion and every event of its ads reaches the game on the main thread.
/// The views and ads are the network's own kinds of <see cref="BannerView"/> and <see cref="FullScreenAd"/>.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }

    void Initialize(Action<InitializationStatus> completed);

    BannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>The anchored adaptive banner size for the current screen width.</summary>
    AdSize AnchoredAdaptiveBanner();

    void Load(AdFormat format, string unitId, AdRequest request, Action<FullScreenAd?, AdError?> completed);
}
