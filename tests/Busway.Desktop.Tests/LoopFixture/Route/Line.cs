using Busway.Desktop.Tests.LoopFixture.Depot;

namespace Busway.Desktop.Tests.LoopFixture.Route;

/// <summary>
/// The other half: a line names its depot only by a constant, which the compiler folds into the
/// text, so only the source shows this use.
/// </summary>
public sealed class Line
{
    public string Home { get; } = Garage.Name;
}
