using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Services.Ads;

/// <summary>One banner slot: the scene sets the first four fields, the rest is run-time state.</summary>
public sealed class bannerView
{
    public string? BannerId;
    public AdPosition BannerPosition;
    public BannerAdSize adSize;
    public bool isAlwaysShowingAd;

    public bool isAlreadyShowing;
    public bool bannerLoaded;
    public int retryAttempted;
    public AdSize? _adsize;

    /// <summary>The network that answers the adaptive size, and the log the standard size is written to.</summary>
    internal IAdNetwork? Network { get; set; }

    internal Log? Log { get; set; }

    /// <summary>The size for <see cref="adSize"/>, kept in <see cref="_adsize"/>; an unknown value keeps the size computed before.</summary>
    public AdSize? _AdSize
    {
        get
        {
            switch (adSize)
            {
                case BannerAdSize.Banner:
                    _adsize = AdSize.Banner;
                    Log?.Info($"Banner ad size: {AdSize.Banner}");
                    break;
                case BannerAdSize.MediumRectangle:
                    _adsize = AdSize.MediumRectangle;
                    break;
                case BannerAdSize.IABBanner:
                    _adsize = AdSize.IABBanner;
                    break;
                case BannerAdSize.Leaderboard:
                    _adsize = AdSize.Leaderboard;
                    break;
                case BannerAdSize.adaptiveSize:
                    _adsize = Network?.AnchoredAdaptiveBanner() ?? AdSize.AnchoredAdaptive(1280);
                    break;
            }

            return _adsize;
        }
    }
}
