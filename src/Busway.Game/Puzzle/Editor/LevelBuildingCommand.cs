using Busway.Game.Puzzle.Controllers;
namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// A level-building command of <c>busway level run</c>: its label (as the level editor offers
/// it), the operation it calls, and the operation itself on a built level.
/// </summary>
internal sealed record LevelBuildingCommand(string Label, string Operation, Action<PuzzleLevel> Run, string Hint)
{
    public static IReadOnlyList<LevelBuildingCommand> All { get; } =
    [
        new("Create Grid", "CreateGrid", l => l.Creator.CreateGrid(), "lays out RowCount × ColumnCount cells (\"Remove Grid\" first if the board is built)"),
        new("Create Bus Line Slots", "CreateBusLineSlots", l => l.Creator.CreateBusLineSlots(), "adds numberOfBusLineSlots waiting slots, spacing apart"),
        new("Remove All Bus Line Slots", "RemoveAllBusLineSlots", l => l.Creator.RemoveAllBusLineSlots(), "removes every waiting slot"),
        new("Remove Grid", "RemoveGrid", l => l.Creator.RemoveGrid(), "removes every cell and its passenger"),
        new("Random Place", "SetCharacterRandomized", l => l.Creator.SetCharacterRandomized(), "places RandomCharacterCount passengers of RandomCharacterColorType in random free cells"),
        new("CreateBus", "CreateBus", l => l.Buses.CreateBus(), "adds a bus of ColorType (capacity and seats as set) to the end of the queue"),
        new("RemoveBus", "RemoveBus", l => l.Buses.RemoveBus(), "removes the last bus of the queue"),
    ];

    /// <summary>By label or by operation name, exact case.</summary>
    public static LevelBuildingCommand? Find(string name) => All.FirstOrDefault(c => c.Label == name || c.Operation == name);

    public static string Help() => string.Join(Environment.NewLine, All.Select(c => $"  \"{c.Label}\": {c.Hint}"));
}
