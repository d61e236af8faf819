using Busway.Platform.Hosting;

namespace Busway.Game.Services.Ads;

/// <summary>
/// Where an earned reward goes, by tag: the route the mission controller's feature installs for
/// "gameplayy" and the one the menus install for "MAINMENU"; any other tag goes nowhere.
/// </summary>
public static class RewardRoutes
{
    public static RewardRoute? For(Engine engine, string? tag)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return tag switch
        {
            "gameplayy" => engine.Services.Find<GameplayyRewardRoute>(),
            "MAINMENU" => engine.Services.Find<MainMenuRewardRoute>(),
            _ => null,
        };
    }

    /// <summary>What the reward for <paramref name="tag"/> gives; empty for a tag that routes nowhere.</summary>
    public static string Earned(Engine engine, string? tag) => For(engine, tag)?.Earned ?? string.Empty;
}
