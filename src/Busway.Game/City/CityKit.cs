using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>
/// The shared materials of a place's facades, water and landmarks, from its palette: one per
/// surface (and one per colour where the file gives colours), so every piece of a kind draws in
/// the same instanced batch as all the others.
/// </summary>
internal sealed class CityKit(CityPalette palette)
{
    private readonly Dictionary<Color, Material> _walls = [];
    private readonly Dictionary<Color, Material> _details = [];

    public CityPalette Palette { get; } = palette;

    public Material Glass { get; } = new("Window", new Color(0.3f, 0.42f, 0.55f)) { Emission = 0.1f };

    public Material LitGlass { get; } = new("Lit Window", new Color(0.95f, 0.85f, 0.6f)) { Emission = 0.4f };

    public Material ShopGlass { get; } = new("Shop Window", new Color(0.42f, 0.52f, 0.58f)) { Emission = 0.15f };

    public Material Door { get; } = new("Door", palette.Door);

    public Material Trim { get; } = new("Trim", palette.Trim) { OutlineWidth = 0.03f };

    public Material Stone { get; } = new("Stone", palette.Stone) { OutlineWidth = 0.03f };

    public Material Water { get; } = new("Water", palette.Water) { Emission = 0.12f };

    public Material Spray { get; } = new("Spray", new Color(0.75f, 0.88f, 0.95f)) { Emission = 0.4f };

    public Material Rail { get; } = new("Railing", palette.Rail);

    public Material Paving { get; } = new("Square Paving", palette.Paving);

    public Material Hedge { get; } = new("Hedgerow", palette.Hedge) { OutlineWidth = 0.03f };

    public Material Wood { get; } = new("Timber", new Color(0.55f, 0.38f, 0.24f));

    public Material Metal { get; } = new("Metal", new Color(0.72f, 0.74f, 0.76f)) { OutlineWidth = 0.03f };

    public Material Bronze { get; } = new("Bronze", new Color(0.36f, 0.42f, 0.36f)) { OutlineWidth = 0.03f };

    public Material Clock { get; } = new("Clock Face", new Color(0.96f, 0.94f, 0.86f)) { Emission = 0.3f };

    public Material Dark { get; } = new("Shadowed Opening", new Color(0.12f, 0.12f, 0.14f));

    public Material Crane { get; } = new("Crane", new Color(0.88f, 0.4f, 0.12f)) { OutlineWidth = 0.04f };

    public Material Rock { get; } = new("Rock", new Color(0.5f, 0.5f, 0.5f)) { OutlineWidth = 0.03f };

    public Material Mountain { get; } = new("Mountain", new Color(0.42f, 0.46f, 0.5f));

    public Material Snow { get; } = new("Snow", new Color(0.95f, 0.96f, 0.98f)) { Emission = 0.25f };

    public Material Pine { get; } = new("Pine", new Color(0.16f, 0.34f, 0.22f)) { OutlineWidth = 0.04f };

    public IReadOnlyList<Material> Roofs { get; } = [.. palette.Roofs.Select((c, i) => new Material("Roof " + i, c) { OutlineWidth = 0.04f })];

    public IReadOnlyList<Material> Signs { get; } = [.. palette.Signs.Select((c, i) => new Material("Shop Sign " + i, c) { Emission = 0.15f })];

    /// <summary>Containers and stall awnings: a few strong colours.</summary>
    public IReadOnlyList<Material> Paints { get; } =
    [
        new("Paint Red", new Color(0.72f, 0.2f, 0.16f)) { OutlineWidth = 0.03f },
        new("Paint Blue", new Color(0.16f, 0.34f, 0.62f)) { OutlineWidth = 0.03f },
        new("Paint Green", new Color(0.2f, 0.5f, 0.32f)) { OutlineWidth = 0.03f },
        new("Paint Orange", new Color(0.9f, 0.52f, 0.14f)) { OutlineWidth = 0.03f },
        new("Paint White", new Color(0.9f, 0.9f, 0.88f)) { OutlineWidth = 0.03f },
    ];

    private readonly Dictionary<Color, Material> _crops = [];

    /// <summary>A crop strip's colour.</summary>
    public Material Crop(Color c) => Get(_crops, c, "Crop", 0f);

    /// <summary>A facade's wall, outlined.</summary>
    public Material Wall(Color c) => Get(_walls, c, "Facade", 0.05f);

    /// <summary>The same colour without an outline: the bands between window rows, so the rim stays on the building's edges.</summary>
    public Material WallDetail(Color c) => Get(_details, c, "Facade Band", 0f);

    private static Material Get(Dictionary<Color, Material> cache, Color c, string name, float outline)
    {
        if (!cache.TryGetValue(c, out var m))
        {
            m = new Material($"{name} {cache.Count}", c) { OutlineWidth = outline };
            cache[c] = m;
        }

        return m;
    }
}
