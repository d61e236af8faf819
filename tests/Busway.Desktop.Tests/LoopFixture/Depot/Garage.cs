using Busway.Desktop.Tests.LoopFixture.Route;

namespace Busway.Desktop.Tests.LoopFixture.Depot;

/// <summary>Half of a deliberate namespace loop for the architecture test: the depot keeps a line's bus.</summary>
public sealed class Garage
{
    public const string Name = "Depot";

    public Line? Parked { get; set; }
}
