/*
 * Chooses the colours for a level style. Each property starts with a general default, and Of
 * returns a new palette in which the style replaces only the colours that set it apart. Whatever a
 * style leaves out therefore follows the default, so changing a default also changes each style
 * that doesn't set that property. Nothing is shared between calls, and the properties can be set
 * only while a palette is being created.
 */
using Busway.Platform.Mathematics;

namespace Busway.Game.City;

/// <summary>
/// The colours a place is recognised by, one set per level style: its trees and hedges, its
/// paving, stone and water, the roofs, trims and shop signs of its buildings.
/// </summary>
public sealed record CityPalette
{
    public Color Leaves { get; init; } = new(0.36f, 0.62f, 0.3f);

    public Color Hedge { get; init; } = new(0.24f, 0.46f, 0.22f);

    public Color Paving { get; init; } = new(0.76f, 0.74f, 0.7f);

    public Color Stone { get; init; } = new(0.64f, 0.61f, 0.56f);

    public Color Water { get; init; } = new(0.2f, 0.42f, 0.55f);

    public Color Rail { get; init; } = new(0.18f, 0.22f, 0.2f);

    public Color Trim { get; init; } = new(0.36f, 0.34f, 0.34f);

    public Color Door { get; init; } = new(0.3f, 0.2f, 0.14f);

    /// <summary>
    /// A style that sets this list replaces it whole; nothing is merged with the two defaults.
    /// Record equality compares the list by reference, so two palettes with the same colours still
    /// count as different.
    /// </summary>
    public IReadOnlyList<Color> Roofs { get; init; } = [new(0.42f, 0.4f, 0.42f), new(0.62f, 0.3f, 0.22f)];

    public IReadOnlyList<Color> Signs { get; init; } = [new(0.75f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.7f), new(0.2f, 0.55f, 0.35f), new(0.85f, 0.6f, 0.15f)];

    /// <summary>
    /// Matches the style string exactly, case included; an unknown style or null gets the plain
    /// defaults instead of an error. For example, the suburb style sets leaves, hedge, paving, door
    /// and roofs, and keeps the default stone, water, rail, trim and signs. Each call builds a new
    /// palette.
    /// </summary>
    public static CityPalette Of(string style) => style switch
    {
        CityStyles.River => new CityPalette
        {
            Stone = new(0.6f, 0.57f, 0.52f),
            Water = new(0.22f, 0.44f, 0.5f),
            Rail = new(0.12f, 0.22f, 0.18f),
            Roofs = [new(0.35f, 0.37f, 0.42f), new(0.42f, 0.4f, 0.42f)],
        },
        CityStyles.Suburb => new CityPalette
        {
            Leaves = new(0.32f, 0.66f, 0.26f),
            Hedge = new(0.2f, 0.5f, 0.2f),
            Paving = new(0.8f, 0.78f, 0.74f),
            Door = new(0.55f, 0.2f, 0.18f),
            Roofs = [new(0.66f, 0.32f, 0.22f), new(0.45f, 0.28f, 0.2f), new(0.35f, 0.36f, 0.4f)],
        },
        CityStyles.OldTown => new CityPalette
        {
            Leaves = new(0.4f, 0.58f, 0.28f),
            Paving = new(0.78f, 0.7f, 0.58f),
            Stone = new(0.76f, 0.66f, 0.5f),
            Trim = new(0.9f, 0.85f, 0.74f),
            Door = new(0.36f, 0.22f, 0.12f),
            Roofs = [new(0.68f, 0.33f, 0.2f), new(0.58f, 0.28f, 0.18f), new(0.48f, 0.3f, 0.24f)],
            Signs = [new(0.55f, 0.15f, 0.15f), new(0.15f, 0.3f, 0.22f), new(0.2f, 0.2f, 0.4f), new(0.6f, 0.45f, 0.15f)],
        },
        CityStyles.Harbour => new CityPalette
        {
            Paving = new(0.68f, 0.68f, 0.66f),
            Stone = new(0.55f, 0.55f, 0.54f),
            Water = new(0.14f, 0.3f, 0.46f),
            Rail = new(0.9f, 0.75f, 0.1f),
            Trim = new(0.3f, 0.32f, 0.35f),
            Roofs = [new(0.4f, 0.44f, 0.48f), new(0.55f, 0.25f, 0.2f)],
        },
        CityStyles.Country => new CityPalette
        {
            Leaves = new(0.34f, 0.56f, 0.24f),
            Hedge = new(0.22f, 0.42f, 0.18f),
            Rail = new(0.55f, 0.42f, 0.28f),
            Door = new(0.35f, 0.3f, 0.22f),
            Roofs = [new(0.5f, 0.26f, 0.2f), new(0.38f, 0.34f, 0.3f)],
        },
        CityStyles.Alpine => new CityPalette
        {
            Leaves = new(0.2f, 0.4f, 0.26f),
            Hedge = new(0.18f, 0.34f, 0.2f),
            Paving = new(0.7f, 0.7f, 0.7f),
            Stone = new(0.55f, 0.55f, 0.56f),
            Rail = new(0.4f, 0.28f, 0.18f),
            Trim = new(0.9f, 0.9f, 0.88f),
            Door = new(0.35f, 0.22f, 0.12f),
            Roofs = [new(0.3f, 0.22f, 0.16f), new(0.36f, 0.36f, 0.38f)],
        },
        _ => new CityPalette(),
    };
}
