namespace Busway.Game.Services.Ads;

/// <summary>The size a banner slot asks for.</summary>
public enum BannerAdSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    adaptiveSize = 4,
}
