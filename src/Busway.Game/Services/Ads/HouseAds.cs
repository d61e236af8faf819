/*
 * Supplies the fixed poster list that ServicesFeature.Install passes to LocalAdNetwork when it
 * creates the ad network.
 */
using Busway.Platform.Mathematics;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Services.Ads;

/// <summary>The posters the house-ad network shows: the game's own garage, puzzle, levels and coin bonus.</summary>
public static class HouseAds
{
    /// <summary>
    /// Built once by the class's static initialisation and get-only, so readers share one list in
    /// one order. The arguments are positional and neighbours share types, so two swapped texts or
    /// colours would still compile.
    /// </summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("The Garage", "Five city buses to buy with your coins", "icon:bus", new Color(0.72f, 0.16f, 0.2f), new Color(0.98f, 0.72f, 0.16f), "Open garage", "https://busway.example/garage"),
        new("Passenger Puzzle", "Board every passenger by colour before time runs out", "icon:person", new Color(0.55f, 0.22f, 0.62f), new Color(0.3f, 0.78f, 0.42f), "Play puzzle", "https://busway.example/puzzle"),
        new("New Routes", "Routes across the city, rain and jams included", "icon:star", new Color(0.12f, 0.5f, 0.38f), new Color(0.98f, 0.56f, 0.18f), "See levels", "https://busway.example/levels"),
        new("Coin Bonus", "Watch a short video in the main menu for 500 coins", "icon:coin", new Color(0.72f, 0.36f, 0.1f), new Color(0.98f, 0.82f, 0.24f), "Get coins", "https://busway.example/coins"),
    ];
}
