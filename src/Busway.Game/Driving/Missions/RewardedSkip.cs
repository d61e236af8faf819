using Busway.Game.LevelSelect;
using Busway.Game.Screens;
using Busway.Game.Services.Analytics;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Skipping a mission with a rewarded ad: the offer asks the ad manager for the ad under the
/// reward tag "gameplayy"; the reward (routed back to <see cref="Gameplay.mmm"/>) closes both
/// offers and returns to the bus as a played mission does.
/// </summary>
internal sealed class RewardedSkip(Gameplay game)
{
    public const string RewardTag = "gameplayy";

    public void rewrdadmini()
    {
        var ads = MenuServices.Ads(game.Engine);
        ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        ads.rewardState = RewardTag;
    }

    public void mmm()
    {
        game.messionpanel?.SetActive(false);
        game.messionpanel2?.SetActive(false);
        GameAnalytics.MissionSkip(LevelSelection.levelNO, game.MissionIndex);
        game.Trip.StartReturn();
    }
}
