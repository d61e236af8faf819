namespace Busway.Game.City;

/// <summary>The looks a city file may ask for: one per place, and the ways a building may be built.</summary>
public static class CityStyles
{
    public const string Town = "town";
    public const string River = "river";
    public const string Suburb = "suburb";
    public const string OldTown = "oldtown";
    public const string Harbour = "harbour";
    public const string Country = "country";
    public const string Alpine = "alpine";

    /// <summary>Flat roof behind a parapet, shop fronts on the ground floor, a grid of windows above.</summary>
    public const string Block = "block";

    /// <summary>A detached house: two floors, a door, a pitched roof.</summary>
    public const string House = "house";

    /// <summary>A tall narrow town house: shop front, close-set windows, cornice and a steep roof.</summary>
    public const string Townhouse = "townhouse";

    /// <summary>Roller doors, a band of high windows, a low roof.</summary>
    public const string Warehouse = "warehouse";

    public const string Barn = "barn";

    /// <summary>Stone plinth, timber walls, a balcony all round and a wide overhanging roof.</summary>
    public const string Chalet = "chalet";

    public static IReadOnlyList<string> Levels { get; } = [Town, River, Suburb, OldTown, Harbour, Country, Alpine];

    public static IReadOnlyList<string> Buildings { get; } = [Block, House, Townhouse, Warehouse, Barn, Chalet];

    public static bool Pitched(string style) => style is House or Townhouse or Barn or Chalet;
}
