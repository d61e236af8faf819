using Busway.Platform.Mathematics;

namespace Busway.Game.Common;

/// <summary>
/// Every colour a person of the game is drawn in, in one table. Each crowd draws from its own
/// set, in its own order: the sets were tuned apart (the walkers' skin tones are not the puzzle
/// passengers'), and a crowd picks by index or by its seeded random numbers, so a set keeps its
/// length and order or the crowd's people change. A colour is changed here for every screen that
/// shows that crowd.
/// </summary>
public static class PersonPalette
{
    /// <summary>The people of the demo street, the puzzle's start screen, the city's bus stops and the seated passengers of a bus.</summary>
    public static readonly PersonColours Street = new(
        Skins: [new(0.98f, 0.84f, 0.7f), new(0.87f, 0.67f, 0.5f), new(0.65f, 0.45f, 0.3f), new(0.45f, 0.3f, 0.2f)],
        Hairs: [new(0.15f, 0.1f, 0.08f), new(0.45f, 0.28f, 0.14f), new(0.85f, 0.7f, 0.4f), new(0.55f, 0.55f, 0.58f), new(0.7f, 0.25f, 0.12f)],
        Trousers: [new(0.2f, 0.24f, 0.4f), new(0.25f, 0.25f, 0.27f), new(0.5f, 0.42f, 0.3f), new(0.15f, 0.3f, 0.55f)],
        Shirts:
        [
            new(0.9f, 0.3f, 0.3f), new(0.25f, 0.6f, 0.9f), new(0.98f, 0.78f, 0.2f), new(0.4f, 0.75f, 0.4f),
            new(0.7f, 0.45f, 0.85f), new(0.95f, 0.55f, 0.25f), new(0.95f, 0.95f, 0.95f), new(0.3f, 0.8f, 0.75f),
        ]);

    /// <summary>The city's walkers (one shirt each, in order; the rest by their seeded random numbers).</summary>
    public static readonly PersonColours Walkers = new(
        Skins: [new(0.98f, 0.84f, 0.7f), new(0.9f, 0.7f, 0.54f), new(0.76f, 0.55f, 0.38f), new(0.58f, 0.4f, 0.26f), new(0.42f, 0.28f, 0.19f)],
        Hairs: [new(0.12f, 0.09f, 0.07f), new(0.42f, 0.26f, 0.13f), new(0.86f, 0.72f, 0.42f), new(0.6f, 0.6f, 0.62f), new(0.68f, 0.24f, 0.11f), new(0.2f, 0.16f, 0.14f)],
        Trousers: [new(0.18f, 0.22f, 0.38f), new(0.24f, 0.24f, 0.26f), new(0.5f, 0.42f, 0.3f), new(0.14f, 0.3f, 0.54f), new(0.36f, 0.2f, 0.2f), new(0.74f, 0.7f, 0.62f)],
        Shirts:
        [
            new(0.86f, 0.27f, 0.27f), new(0.22f, 0.52f, 0.86f), new(0.97f, 0.76f, 0.2f), new(0.36f, 0.7f, 0.38f),
            new(0.64f, 0.4f, 0.82f), new(0.95f, 0.55f, 0.22f), new(0.93f, 0.93f, 0.93f), new(0.25f, 0.76f, 0.72f),
            new(0.2f, 0.22f, 0.28f), new(0.9f, 0.5f, 0.65f), new(0.55f, 0.36f, 0.24f), new(0.7f, 0.8f, 0.3f),
        ])
    {
        Extras = [new(0.85f, 0.2f, 0.2f), new(0.15f, 0.35f, 0.7f), new(0.95f, 0.8f, 0.25f), new(0.2f, 0.5f, 0.3f), new(0.3f, 0.3f, 0.33f)],
    };

    /// <summary>The puzzle's passengers (their shirts are the puzzle's colours, from the level's colour table).</summary>
    public static readonly PersonColours Passengers = new(
        Skins: [new(0.98f, 0.84f, 0.71f), new(0.91f, 0.73f, 0.58f), new(0.78f, 0.57f, 0.42f), new(0.6f, 0.42f, 0.3f), new(0.42f, 0.29f, 0.2f)],
        Hairs: [new(0.12f, 0.09f, 0.07f), new(0.33f, 0.2f, 0.1f), new(0.62f, 0.42f, 0.2f), new(0.85f, 0.7f, 0.4f), new(0.5f, 0.5f, 0.52f), new(0.55f, 0.2f, 0.12f)],
        Trousers: [new(0.2f, 0.24f, 0.36f), new(0.25f, 0.25f, 0.27f), new(0.42f, 0.36f, 0.28f), new(0.15f, 0.15f, 0.17f)],
        Shirts: []);

    /// <summary>The driving mission's people: the groups at the stops and the people of the road events.</summary>
    public static readonly PersonColours StopPassengers = new(
        Skins: [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.9f, 0.72f, 0.58f)],
        Hairs: [],
        Trousers: [new(0.2f, 0.24f, 0.36f), new(0.3f, 0.3f, 0.32f), new(0.45f, 0.35f, 0.25f)],
        Shirts: [new(0.85f, 0.25f, 0.25f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.7f, 0.4f), new(0.6f, 0.35f, 0.75f), new(0.95f, 0.55f, 0.2f)]);

    /// <summary>The bus driver at the wheel of every bus.</summary>
    public static readonly PersonColours Driver = new(
        Skins: [new(0.86f, 0.66f, 0.5f)],
        Hairs: [new(0.15f, 0.12f, 0.1f)],
        Trousers: [],
        Shirts: [new(0.2f, 0.35f, 0.65f)]);

    /// <summary>The driver pictures of the menu and the profile, one colour of each kind per picture, in picture order.</summary>
    public static readonly PersonColours Portraits = new(
        Skins: [new(0.98f, 0.82f, 0.66f), new(0.78f, 0.56f, 0.4f), new(0.55f, 0.37f, 0.25f), new(0.96f, 0.78f, 0.64f), new(0.42f, 0.28f, 0.19f), new(0.9f, 0.7f, 0.55f)],
        Hairs: [new(0.2f, 0.13f, 0.08f), new(0.08f, 0.06f, 0.05f), new(0.1f, 0.08f, 0.06f), new(0.85f, 0.66f, 0.3f), new(0.6f, 0.6f, 0.62f), new(0.65f, 0.22f, 0.1f)],
        Trousers: [],
        Shirts: [new(0.15f, 0.25f, 0.5f), new(0.7f, 0.15f, 0.2f), new(0.2f, 0.45f, 0.3f), new(0.35f, 0.2f, 0.5f), new(0.2f, 0.2f, 0.25f), new(0.9f, 0.5f, 0.15f)]);
}
