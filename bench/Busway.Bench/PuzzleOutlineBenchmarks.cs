using BenchmarkDotNet.Attributes;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Hosting;

namespace Busway.Bench;

/// <summary>
/// The per-frame outline of a running puzzle level (the controller's own objects, not the
/// model): a frame after a cell changed (one pass over the board and the outline put back),
/// a frame with no change (nothing to do), and for comparison the per-cell searches the game
/// first ran every frame.
/// </summary>
[MemoryDiagnoser]
public class PuzzleOutlineBenchmarks
{
    private ManagerGrid _grid = null!;
    private GridPart _toggled = null!;
    private CharacterAi _toggledPassenger = null!;
    private bool _present = true;

    [Params(6, 10, 12, 30, 40)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => (_grid, _toggled, _toggledPassenger) = PuzzleOutlineLevel.Start(Size);

    [Benchmark]
    public void FrameAfterBoardChange()
    {
        // A passenger leaves or comes back every frame: the worst case, a change on every frame.
        _present = !_present;
        _toggled.SetInsideCharacterAi(_present ? _toggledPassenger : null);
        _grid.CheckCharacterMaterials();
    }

    [Benchmark]
    public void FrameWithoutChange() => _grid.CheckCharacterMaterials();
}

/// <summary>The game's first per-frame outline (a full search per column for every cell) on the same boards.</summary>
[MemoryDiagnoser]
public class PuzzleOutlineLiteralBenchmarks
{
    private ManagerGrid _grid = null!;

    // 30 × 30 takes tens of seconds a frame this way; it is left out.
    [Params(6, 10, 12)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => (_grid, _, _) = PuzzleOutlineLevel.Start(Size);

    [Benchmark]
    public void LiteralFrame() => LiteralOutline.CheckCharacterMaterials(_grid);
}

/// <summary>
/// The per-frame outline as the game first ran it, through the controller's own operations:
/// for every cell, the top row outlined outright, and below it a full route search per
/// top-row column before it even looks whether the cell holds anyone.
/// </summary>
internal static class LiteralOutline
{
    public static void CheckCharacterMaterials(ManagerGrid grid)
    {
        foreach (var gridPart in grid.GridCreator!.GridParts)
        {
            if (gridPart is null)
            {
                continue;
            }

            if (grid.IsTopRow(gridPart))
            {
                grid.UpdateCharacterMaterial(gridPart.InsideCharacterAi, true);
                continue;
            }

            var target = FindNearestTopRowGridPart(grid, gridPart);
            if (target is not null && gridPart.InsideCharacterAi is not null)
            {
                grid.UpdateCharacterMaterial(gridPart.InsideCharacterAi, true);
            }
        }
    }

    // A route search toward each top-row cell in turn, the shortest kept (the lower column on a tie).
    private static GridPart? FindNearestTopRowGridPart(ManagerGrid grid, GridPart start)
    {
        var cells = grid.GridCreator!.GridParts;
        var best = float.MaxValue;
        GridPart? result = null;
        for (var c = 0; c < cells.GetLength(1); c++)
        {
            if (cells[0, c] is not { } top)
            {
                continue;
            }

            var path = grid.GetTheClosestPath(start, top);
            if (path is { Count: > 0 } && path[^1].InsideCharacterAi is null && path.Count < best)
            {
                best = path.Count;
                result = top;
            }
        }

        return result;
    }
}

internal static class PuzzleOutlineLevel
{
    /// <summary>A started level of <paramref name="size"/> × <paramref name="size"/>, a little over half full, as in the middle of play.</summary>
    public static (ManagerGrid Grid, GridPart Toggled, CharacterAi Passenger) Start(int size)
    {
        var random = new Random(size);
        var data = PuzzleLevelData.NewLevel("Bench", size, size);
        foreach (var cell in data.Cells)
        {
            cell.Passenger = random.Next(100) < 55;
            cell.Color = (ColorType)random.Next(6);
        }

        // Keep a free top-row cell so that passengers below have somewhere to go.
        data.Cells[size / 2].Passenger = false;
        var host = new HeadlessHost();
        var root = PuzzleLevelBuilder.Build(host.Engine, data);
        var level = PuzzleLevel.Of(root)!;
        host.Step(2);

        // The cell that the change benchmark empties and fills: one in the middle of the board.
        var toggled = level.Creator.GridParts[size / 2, size / 2]!;
        if (toggled.InsideCharacterAi is null)
        {
            toggled.ColorType = ColorType.Red;
            toggled.CreateACharacter();
        }

        var passenger = toggled.InsideCharacterAi!;
        level.Grid.CheckCharacterMaterials();
        return (level.Grid, toggled, passenger);
    }
}
