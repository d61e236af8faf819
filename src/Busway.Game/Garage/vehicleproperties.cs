using Busway.Platform.Core;

#pragma warning disable CS8981 // the per-bus record keeps the game's own lower-case name

namespace Busway.Game.Garage;

/// <summary>What the garage knows of each bus on show: its price in coins.</summary>
public sealed class vehicleproperties : Component
{
    public int Price;
}
