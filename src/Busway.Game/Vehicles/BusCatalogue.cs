namespace Busway.Game.Vehicles;

/// <summary>
/// The buses in garage order: the garage shows them in this order and the driving mode places
/// bus <c>vehicleNo</c> of the same list. They differ in look, length and handling, and are data:
/// Content/Vehicles/buses.json, read and checked the first time a bus is asked for.
/// </summary>
public static class BusCatalogue
{
    private static readonly Lazy<IReadOnlyList<BusDesign>> Shipped = new(() => BusCatalogueReader.Load(BusCatalogueReader.ShippedPath));

    /// <summary>The shipped buses; a damaged catalogue throws a <see cref="Common.ContentException"/> naming the file, the bus and the field.</summary>
    public static IReadOnlyList<BusDesign> Buses => Shipped.Value;

    /// <summary>The bus at <paramref name="index"/>; an index off the list falls back to bus 0.</summary>
    public static BusDesign At(int index) => (uint)index < (uint)Buses.Count ? Buses[index] : Buses[0];
}
