using BenchmarkDotNet.Attributes;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;

namespace Busway.Bench;

/// <summary>
/// The level check's solver on each shipped level (src/Busway.Game/Content/Puzzle): the proof
/// of winnability that <c>busway level check</c> runs, and the careless-order search.
/// </summary>
[MemoryDiagnoser]
public class LevelSolveBenchmarks
{
    private BoardState _start = null!;

    [ParamsSource(nameof(LevelNames))]
    public string Level { get; set; } = string.Empty;

    public static IEnumerable<string> LevelNames() => LevelFiles().Select(Path.GetFileNameWithoutExtension)!;

    [GlobalSetup]
    public void Setup()
    {
        var file = LevelFiles().Single(f => Path.GetFileNameWithoutExtension(f) == Level);
        _start = PuzzleLevelLoader.Load(file).Value.ToBoardState();
    }

    [Benchmark]
    public SolveResult Solve() => new PuzzleSolver().Solve(_start);

    [Benchmark]
    public bool CarelessOrderLoses() => PuzzleSolver.CarelessOrderLoses(_start, out _);

    // The benchmark runs from a generated project's folder; the source tree's levels are found
    // by walking up from there (or from the working directory) to the repository.
    private static IReadOnlyList<string> LevelFiles()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var levels = Path.Combine(dir.FullName, "src", "Busway.Game", "Content", "Puzzle");
                if (Directory.Exists(levels))
                {
                    return PuzzleLevelLoader.LevelFiles(levels);
                }
            }
        }

        return PuzzleLevelLoader.ShippedLevelFiles();
    }
}
