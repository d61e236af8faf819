/*
 * Builds one shuffled puzzle level in Setup and times two questions about it: solving it, and
 * whether careless play loses. The fixed seed feeds both shuffles in turn, so an extra draw before
 * either changes the level being measured.
 */
using BenchmarkDotNet.Attributes;
using Busway.Game.Common;
using Busway.Game.Puzzle.Model;

namespace Busway.Bench;

/// <summary>
/// The level check on a mid-size level: 7 × 7, five colours, buses of three, four slots; the
/// search looks at a few thousand states before it finds the win.
/// </summary>
[MemoryDiagnoser]
public class PuzzleSolverBenchmarks
{
    private BoardState _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        const int size = 7;
        const int colours = 5;
        var random = new Random(1);
        var bag = new List<int>();
        // 49 / 3 gives 16 groups of three: colour 0 gets four groups, the others three each.
        for (var i = 0; i < size * size / 3; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                bag.Add(i % colours);
            }
        }

        // The 48 passengers leave one cell, marked -1, which stays null in the grid.
        while (bag.Count < size * size)
        {
            bag.Add(-1);
        }

        bag = bag.OrderBy(_ => random.Next()).ToList();
        var cells = new ColorType?[size, size];
        var counts = new int[colours];
        for (var i = 0; i < bag.Count; i++)
        {
            if (bag[i] >= 0)
            {
                cells[i / size, i % size] = (ColorType)bag[i];
                counts[bag[i]]++;
            }
        }

        var buses = new List<QueuedBus>();
        for (var k = 0; k < colours; k++)
        {
            // Counts are multiples of three, so the division is exact and the 16 buses seat
            // everyone.
            for (var j = 0; j < counts[k] / 3; j++)
            {
                buses.Add(new QueuedBus((ColorType)k, 3));
            }
        }

        _level = BoardState.Create(cells, 4, buses.OrderBy(_ => random.Next()).ToList());
    }

    [Benchmark]
    public SolveResult SolveMidSizeLevel() => new PuzzleSolver().Solve(_level);

    [Benchmark]
    public bool CarelessOrderLoses() => PuzzleSolver.CarelessOrderLoses(_level, out _);
}
