using Busway.Game.Vehicles;
using Busway.Platform.Core;

namespace Busway.Game.Garage;

/// <summary>One bus of the fleet as the garage shows it: its name, its price in coins, how to build its model and its figures.</summary>
public sealed record GarageBus(string Name, int Price, Template Model, BusFigures Figures);
