namespace Busway.Game.Services.Ads;

/// <summary>
/// Where an earned reward goes, by tag: the mission controller's <c>mmm</c> for "gameplayy" and
/// the main menu's <c>doublecoins</c> for "MAINMENU". Those screens' features set the entries when
/// they install (each returns the operation of the screen's current <c>instance</c>, or null when
/// there is none), so the ad manager needs no reference to them.
/// </summary>
public static class RewardRoutes
{
    public static Func<Action?>? gameplayy { get; set; }

    public static Func<Action?>? MAINMENU { get; set; }

    public static void Reset()
    {
        gameplayy = null;
        MAINMENU = null;
    }
}
