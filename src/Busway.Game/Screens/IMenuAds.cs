namespace Busway.Game.Screens;

/// <summary>
/// What the menu screens ask of the ad placements and the ad manager, by the names the placement
/// facade and the ad manager use. The screens only ever ask; whether an ad shows is the ad side's
/// business (its remote flags, what is loaded).
/// </summary>
public interface IMenuAds
{
    /// <summary>Banner slot 0 (main-menu top), shown or hidden by its remote flag.</summary>
    void topbaner();

    /// <summary>Hides banner slot 0.</summary>
    void hidetopbaner();

    /// <summary>Shows banner slot 1 (bottom).</summary>
    void bottomleft();

    /// <summary>The mission's top banners (slots 2 and 3), each by its remote flag.</summary>
    void showtopbanner_gameplay();

    /// <summary>Hides banner slot 1.</summary>
    void hidebottomleft();

    /// <summary>Hides banner slot 2.</summary>
    void hidetopleft();

    /// <summary>Hides banner slot 3.</summary>
    void hidetopright();

    /// <summary>An interstitial without a remote flag check.</summary>
    void ShowAdmobInterstitial();

    /// <summary>An interstitial shown only when the placement's remote flag is set.</summary>
    void showAdmobInterstitial_remote(string placement);

    /// <summary>A rewarded video when one is ready, otherwise a rewarded interstitial.</summary>
    void Show_RewardedVideoAd_RewardedIntersitialAd();

    /// <summary>The ad manager's reward tag (<c>rewardState</c>), routed when the reward is claimed.</summary>
    string rewardState { get; set; }
}
