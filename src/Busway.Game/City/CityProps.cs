/*
 * Gives the furniture kinds as constants and gathers them in Kinds, a list written out by hand, so
 * a new constant must be added there as well.
 */
namespace Busway.Game.City;

/// <summary>The kinds of street furniture a city file may place.</summary>
public static class CityProps
{
    public const string Tree = "tree";
    public const string Lamp = "lamp";
    public const string Bench = "bench";
    public const string Sign = "sign";
    public const string Bin = "bin";
    public const string Pine = "pine";
    public const string Rock = "rock";
    public const string Bollard = "bollard";

    public static IReadOnlyList<string> Kinds { get; } = [Tree, Lamp, Bench, Sign, Bin, Pine, Rock, Bollard];
}
