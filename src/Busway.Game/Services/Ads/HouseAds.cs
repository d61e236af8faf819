using Busway.Game.Common;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Mathematics;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Services.Ads;

/// <summary>
/// The posters the house-ad network shows: the game's own garage, puzzle, levels and coin bonus.
/// Each names the screen it leads to, so it is never shown over that screen, and carries short
/// copy for the small banners, where the full line does not fit whole. No button of an ad says
/// what a button of the game says ("Play", "Garage"): a banner sits above the screen, so a
/// script's click by label would reach the ad instead.
/// </summary>
public static class HouseAds
{
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("The Garage", "Five city buses to buy with your coins", "icon:bus", new Color(0.72f, 0.16f, 0.2f), new Color(0.98f, 0.72f, 0.16f), "Open garage", "https://busway.example/garage")
        {
            Screen = SceneNames.Garage,
            ShortLine = "Buses for your coins",
            ShortCallToAction = "Buy a bus",
        },
        new("Passenger Puzzle", "Board every passenger by colour before time runs out", "icon:person", new Color(0.55f, 0.22f, 0.62f), new Color(0.3f, 0.78f, 0.42f), "Play puzzle", "https://busway.example/puzzle")
        {
            Screen = PuzzleStartScene.Name,
            ShortLine = "Board by colour",
            ShortCallToAction = "Try it",
        },
        new("New Routes", "Routes across the city, rain and jams included", "icon:star", new Color(0.12f, 0.5f, 0.38f), new Color(0.98f, 0.56f, 0.18f), "See levels", "https://busway.example/levels")
        {
            Screen = SceneNames.LevelSelection,
            ShortLine = "Rain and jams included",
            ShortCallToAction = "See routes",
        },
        new("Coin Bonus", "Watch a short video in the main menu for 500 coins", "icon:coin", new Color(0.72f, 0.36f, 0.1f), new Color(0.98f, 0.82f, 0.24f), "Get coins", "https://busway.example/coins")
        {
            Screen = SceneNames.MainMenu,
            ShortLine = "500 coins for a video",
            ShortCallToAction = "500 coins",
        },
    ];
}
