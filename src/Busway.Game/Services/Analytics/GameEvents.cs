/*
 * Holds the literal names that GameAnalytics and RewardedFlow hand to firebaseAnalyticsLogEvent,
 * so changing a value changes the name the analytics service receives.
 */
namespace Busway.Game.Services.Analytics;

/// <summary>The analytics events the game sends (names and their parameters are listed in the README).</summary>
public static class GameEvents
{
    public const string LevelStart = "level_start";
    public const string LevelComplete = "level_complete";
    public const string MissionStart = "mission_start";
    public const string MissionComplete = "mission_complete";
    public const string MissionSkip = "mission_skip";
    public const string PuzzleWin = "puzzle_win";
    public const string PuzzleFail = "puzzle_fail";
    public const string PuzzleTimeOut = "puzzle_timeout";
    public const string BusBought = "bus_bought";
    /// <summary>
    /// Sent by RewardedFlow.gotReward with the tag, even when the tag has no route to pay through.
    /// </summary>
    public const string RewardClaimed = "reward_claimed";
    public const string AdShown = "ad_shown";
    public const string ScreenView = "screen_view";
}
