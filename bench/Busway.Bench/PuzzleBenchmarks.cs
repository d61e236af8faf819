using BenchmarkDotNet.Attributes;
using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Game.Tests.Puzzle.Model;

namespace Busway.Bench;

/// <summary>
/// The reachability outline the game recomputes every frame: the literal per-column searches
/// against the one-pass outline after a board change, a frame with no change (cached), and
/// the exact route worked out on a tap.
/// </summary>
[MemoryDiagnoser]
public class PuzzleBenchmarks
{
    private BoardState _board = null!;
    private BoardState _changed = null!;
    private LiteralPathSearch _literal = null!;
    private ReachabilityOutline _outline = null!;
    private CellPosition _deepest;
    private bool _flip;

    [Params(8, 12)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A board half full of passengers, as in the middle of a level.
        var random = new Random(Size);
        var cells = new ColorType?[Size, Size];
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                if (random.Next(100) < 55)
                {
                    cells[r, c] = (ColorType)random.Next(6);
                }
            }
        }

        _board = BoardState.Create(cells, 5, [new QueuedBus(ColorType.Red)]);
        _changed = _board.Clone();
        _literal = new LiteralPathSearch(_board);
        _outline = new ReachabilityOutline();
        _outline.Update(_board);

        var best = -1;
        for (var r = 1; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                if (_outline[r, c].RouteCells > best)
                {
                    best = _outline[r, c].RouteCells;
                    _deepest = new CellPosition(r, c);
                }
            }
        }
    }

    [Benchmark(Baseline = true)]
    public OutlineEntry[,] LiteralOutline() => _literal.CheckCharacterMaterials();

    [Benchmark]
    public bool FastOutlineAfterChange()
    {
        // Alternating between two boards makes every call a changed board.
        _flip = !_flip;
        return _outline.Update(_flip ? _changed : _board);
    }

    [Benchmark]
    public bool FastOutlineUnchanged()
    {
        _outline.Update(_board);
        return _outline.Update(_board);
    }

    [Benchmark]
    public List<CellPosition>? RouteOnTap() =>
        RouteSearch.GetTheClosestPath(_board, _deepest, new CellPosition(0, _outline[_deepest.Row, _deepest.Column].TargetColumn));
}
