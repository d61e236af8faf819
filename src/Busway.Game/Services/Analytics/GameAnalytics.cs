namespace Busway.Game.Services.Analytics;

/// <summary>
/// The game's events with their parameters, one call each, so the screens that send them stay a
/// line long. Levels and missions are counted from 0 as the game keeps them (<c>levelNO</c>, the
/// mission shown); everything goes through <see cref="firebaseAnalyticsLogEvent"/>, which sends
/// nothing unless the remote flag and the player's consent allow it.
/// </summary>
public static class GameAnalytics
{
    public static void ScreenView(string name) => Send(GameEvents.ScreenView, ("name", name));

    public static void LevelStart(int level) => Send(GameEvents.LevelStart, ("level", level));

    public static void LevelComplete(int level) => Send(GameEvents.LevelComplete, ("level", level));

    public static void MissionStart(int level, int mission) => Send(GameEvents.MissionStart, ("level", level), ("mission", mission));

    public static void MissionComplete(int level, int mission) => Send(GameEvents.MissionComplete, ("level", level), ("mission", mission));

    public static void MissionSkip(int level, int mission) => Send(GameEvents.MissionSkip, ("level", level), ("mission", mission));

    /// <summary>A puzzle level ended: <see cref="GameEvents.PuzzleWin"/>, <see cref="GameEvents.PuzzleFail"/> or <see cref="GameEvents.PuzzleTimeOut"/>.</summary>
    public static void PuzzleEnded(string eventName, string level) => Send(eventName, ("level", level));

    public static void BusBought(int bus, int price) => Send(GameEvents.BusBought, ("bus", bus), ("price", price));

    private static void Send(string name, params (string Key, object Value)[] parameters)
    {
        if (!firebaseAnalyticsLogEvent.WouldSend)
        {
            return;
        }

        var map = new Dictionary<string, object>(parameters.Length, StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            map[key] = value;
        }

        firebaseAnalyticsLogEvent.LogEvent(name, map);
    }
}
