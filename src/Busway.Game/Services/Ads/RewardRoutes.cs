namespace Busway.Game.Services.Ads;

/// <summary>
/// Where an earned reward goes, by tag: the mission controller's <c>mmm</c> for "gameplayy" and
/// the main menu's <c>doublecoins</c> for "MAINMENU". Those screens' features set the entries when
/// they install (each returns the operation of the screen's current <c>instance</c>, or null when
/// there is none), so the ad manager needs no reference to them. Each also says what its reward
/// is, for the reward panel ("+500 coins", "Mission skipped").
/// </summary>
public static class RewardRoutes
{
    public static Func<Action?>? gameplayy { get; set; }

    public static Func<Action?>? MAINMENU { get; set; }

    /// <summary>What the "gameplayy" reward gives, as the reward panel says it.</summary>
    public static string? gameplayyEarned { get; set; }

    /// <summary>What the "MAINMENU" reward gives, as the reward panel says it.</summary>
    public static string? MAINMENUEarned { get; set; }

    /// <summary>What the reward for <paramref name="tag"/> gives; empty for a tag that routes nowhere.</summary>
    public static string Earned(string? tag) => tag switch
    {
        "gameplayy" => gameplayyEarned ?? string.Empty,
        "MAINMENU" => MAINMENUEarned ?? string.Empty,
        _ => string.Empty,
    };

    public static void Reset()
    {
        gameplayy = null;
        MAINMENU = null;
        gameplayyEarned = null;
        MAINMENUEarned = null;
    }
}
