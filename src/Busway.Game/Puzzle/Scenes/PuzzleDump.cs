/*
 * Turns the live state of a PuzzleLevel into JSON, read afresh on each call. PuzzleLevelBuilder
 * hangs Build on the level's Dump delegate, so the level's Grid, Creator, Buses, Timer and panels
 * must be set before that delegate runs. Helpers fill the larger sections from the controllers and
 * write absent things as JSON null, so array positions keep their meaning.
 */
using System.Text.Json.Nodes;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Look;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>The "puzzle" section of the state dump: the board, slots, buses, panels and countdown as scripts read them.</summary>
internal static class PuzzleDump
{
    public static JsonObject Build(PuzzleLevel level)
    {
        var grid = level.Grid;
        var board = level.Creator.GridParts;
        var cells = Cells(grid, board);
        var slots = Slots(grid);
        var manager = level.Buses;
        var bus = CurrentBus(manager);
        var queue = Queue(manager);
        var walking = CountWalking(level.Engine);

        return new JsonObject
        {
            ["level"] = level.LevelName,
            ["rows"] = board.GetLength(0),
            ["columns"] = board.GetLength(1),
            ["cells"] = cells,
            ["slots"] = slots,
            ["bus"] = bus,
            ["queue"] = queue,
            ["buses"] = manager.busesPrefabs.Count,
            ["walking"] = walking,
            ["panels"] = Panels(level),
            ["won"] = manager.isLevelCompleted,
            ["timeRemaining"] = MathF.Round(level.Timer.timeRemaining, 2),
            ["warning"] = level.Timer.IsTimerBlinking,
            ["preventSelection"] = grid.PreventSelection,
            ["symbols"] = ColorSymbol.SymbolsOn(level.Engine),
        };
    }

    /// <summary>
    /// Goes row by row, so row r, column c is entry r * columns + c: on a board 5 wide, row 2,
    /// column 3 is entry 13. A null GridPart still gets an entry, with a null colour and both flags
    /// false.
    /// </summary>
    private static JsonArray Cells(ManagerGrid grid, GridPart?[,] board)
    {
        var cells = new JsonArray();
        for (var r = 0; r < board.GetLength(0); r++)
        {
            for (var c = 0; c < board.GetLength(1); c++)
            {
                var cell = board[r, c];
                var passenger = cell?.InsideCharacterAi;
                cells.Add((JsonNode)new JsonObject
                {
                    ["row"] = r,
                    ["column"] = c,
                    ["color"] = passenger is null ? null : passenger.ColorType.ToString(),
                    ["outlined"] = passenger is not null && IsOutlined(grid, passenger),
                    ["moving"] = passenger is { IsWalking: true },
                });
            }
        }

        return cells;
    }

    private static JsonArray Slots(ManagerGrid grid)
    {
        var slots = new JsonArray();
        foreach (var slot in grid.busLineSlots)
        {
            // A slot shows a colour only when it is flagged occupied and also holds a character.
            // Otherwise null is added, so entry i stays slot i of busLineSlots.
            slots.Add((JsonNode?)(slot.isOccupied && slot.insideCharacterAi is { } p ? p.ColorType.ToString() : null));
        }

        return slots;
    }

    private static JsonObject? CurrentBus(BusManager manager)
    {
        if (manager.currentBus is not { } current || current.GetComponent<Bus>() is not { } b)
        {
            return null;
        }

        return new JsonObject
        {
            ["index"] = manager.busesPrefabs.IndexOf(current),
            ["color"] = current.GetComponent<CharacterAi>()?.ColorType.ToString(),
            ["seated"] = b.Passengers,
            ["reserved"] = b.Reserved,
            ["capacity"] = b.capacity,
            ["arrived"] = manager.iscurrentBusReachedDestination,
        };
    }

    private static JsonArray Queue(BusManager manager)
    {
        var queue = new JsonArray();
        // Starting at currentBusIndex leaves out the buses before it: with 5 buses and index 2
        // there are 3 entries. An index at or past the end gives an empty array.
        for (var i = manager.currentBusIndex; i < manager.busesPrefabs.Count; i++)
        {
            queue.Add((JsonNode?)manager.busesPrefabs[i].GetComponent<CharacterAi>()?.ColorType.ToString());
        }

        return queue;
    }

    private static int CountWalking(Engine engine)
    {
        var walking = 0;
        // The search goes through the engine, not the board's cells, so a walker that is no longer
        // registered in a cell is still counted.
        foreach (var ai in engine.FindObjectsOfType<CharacterAi>())
        {
            if (ai.IsWalking)
            {
                walking++;
            }
        }

        return walking;
    }

    private static JsonObject Panels(PuzzleLevel level) => new()
    {
        ["complete"] = level.CompletePanel.ActiveSelf,
        ["fail"] = level.FailPanel.ActiveSelf,
        ["timeOut"] = level.TimeOutPanel.ActiveSelf,
        ["timerIntro"] = level.Timer.IsIntroductionShowing,
    };

    /// <summary>
    /// Infers the outline from the material the passenger's renderer uses now. The test is by
    /// identity, so an equal copy of the outlined material would read as false, as does a colour
    /// missing from the dictionary or a passenger without a CharacterRenderer.
    /// </summary>
    private static bool IsOutlined(ManagerGrid grid, CharacterAi passenger) =>
        grid.materialDictionary.TryGetValue(passenger.ColorType, out var pair)
        && passenger.SceneObject.GetComponentInChildren<CharacterRenderer>() is { } person
        && ReferenceEquals(person.SharedMaterial, pair.outLineMaterial);
}
