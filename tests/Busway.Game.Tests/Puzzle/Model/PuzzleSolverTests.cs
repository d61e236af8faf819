using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using CsCheck;

namespace Busway.Game.Tests.Puzzle.Model;

public class PuzzleSolverTests
{
    [Theory]
    [InlineData(new[] { "RBR", "BRB", "RBR" }, "...", "R3 B3 R2 B1", "")] // two colours, 3 × 3
    [InlineData(new[] { "YYY", "YRY" }, "..", "R1 Y5", "")] // Red is walled in until the right Yellow leaves
    [InlineData(new[] { "BRR", "RRR", "BRB" }, "..", "R1 B3 R3 R2", "")]
    [InlineData(new[] { "." }, ".", "R2", "R@0,0")] // only the feeder supplies passengers
    public void A_found_solution_wins_when_replayed(string[] board, string slots, string buses, string feeders)
    {
        var start = BoardText.Parse(board, slots, buses, feeders);
        var result = new PuzzleSolver().Solve(start);

        Assert.Equal(SolveVerdict.Winnable, result.Verdict);
        var replay = start.Clone();
        foreach (var move in result.Moves)
        {
            Assert.False(replay.HasWon, "the solution goes on after the win");
            PuzzleRules.Apply(replay, move);
        }

        Assert.True(replay.HasWon);
        Assert.False(replay.HasFailed);
    }

    [Fact]
    public void The_only_winning_first_tap_is_not_the_obvious_one()
    {
        // The Red bus takes one passenger, then a Blue bus needs all three Blue. Boarding a
        // top-row Red at once lets the Blue bus in while two Blue are still buried under Red
        // that must wait in the two slots: the slots fill with Red and the puzzle fails. The
        // win sends the top-left Blue to a slot first and fills the Red bus from below.
        var start = BoardText.Parse(["BRR", "RRR", "BRB"], "..", "R1 B3 R3 R2");
        var solver = new PuzzleSolver();

        var winningFirstTaps = new List<CellPosition>();
        foreach (var (row, column) in new[] { (0, 0), (0, 1), (0, 2) })
        {
            var next = start.Clone();
            PuzzleRules.Tap(next, row, column);
            if (solver.Solve(next).Verdict == SolveVerdict.Winnable)
            {
                winningFirstTaps.Add(new CellPosition(row, column));
            }
        }

        Assert.Equal([new CellPosition(0, 0)], winningFirstTaps);
        Assert.Equal(PuzzleMove.Tap(0, 0), solver.Solve(start).Moves[0]);
    }

    [Fact]
    public void A_board_where_every_order_fails_is_proved_unwinnable()
    {
        // One slot: the second Red is walled in by the two Blue, and the first Blue to leave
        // takes the only slot while the Red bus still waits.
        var result = new PuzzleSolver().Solve(BoardText.Parse(["RB", "BR"], ".", "R2 B2"));

        Assert.Equal(SolveVerdict.NotWinnable, result.Verdict);
        Assert.True(result.NodesExpanded > 0);
    }

    [Fact]
    public void Too_few_passengers_of_a_colour_is_unwinnable_without_searching()
    {
        var result = new PuzzleSolver().Solve(BoardText.Parse(["RR", "BB"], "..", "B2 R3"));

        Assert.Equal(SolveVerdict.NotWinnable, result.Verdict);
        Assert.Equal("The buses still need 3 Red passengers but only 2 are left.", result.Reason);
    }

    [Fact]
    public void The_search_stops_at_its_node_limit()
    {
        var result = new PuzzleSolver(nodeLimit: 1).Solve(BoardText.Parse(["BRR", "RRR", "BRB"], "..", "R1 B3 R3 R2"));

        Assert.Equal(SolveVerdict.NodeLimitReached, result.Verdict);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void Careless_tapping_loses_a_board_that_needs_the_right_order()
    {
        var start = BoardText.Parse(["YYY", "YRY"], "..", "R1 Y5");

        Assert.True(PuzzleSolver.CarelessOrderLoses(start, out var loss));
        var replay = start.Clone();
        foreach (var move in loss!.Moves)
        {
            PuzzleRules.Apply(replay, move);
        }

        Assert.True(replay.HasFailed);
        Assert.True(loss.Failed);
        Assert.False(replay.HasWon);
    }

    [Fact]
    public void A_board_any_order_wins_gives_no_evidence()
    {
        // At most three Blue can be waiting before the last Red boards; four slots hold them.
        var start = BoardText.Parse(["RRR", "BBB"], "....", "R3 B3");

        Assert.False(PuzzleSolver.CarelessOrderLoses(start, out var loss, attempts: 50));
        Assert.Null(loss);
    }

    [Fact]
    public void Verdict_agrees_with_trying_every_tap_order_on_tiny_levels()
    {
        // The solver merges states that differ only in which slot holds whom; plain
        // enumeration of every order checks that this loses nothing.
        var levels =
            from rows in Gen.Int[1, 2]
            from columns in Gen.Int[1, 3]
            from cells in Gen.Int[0, 3].Array[rows * columns]
            from slots in Gen.Int[0, 2]
            from queueSeed in Gen.Int
            select TinyLevel(rows, columns, cells, slots, queueSeed);

        levels.Where(l => l is not null).Sample(
            level =>
            {
                var verdict = new PuzzleSolver().Solve(level!).Verdict;
                Assert.Equal(AnyOrderWins(level!) ? SolveVerdict.Winnable : SolveVerdict.NotWinnable, verdict);
            },
            iter: 600,
            print: l => l!.ToString() + " queue " + string.Join(' ', l.Buses.Select(b => $"{BoardText.Letter(b.Color)}{b.Capacity}")));
    }

    private static bool AnyOrderWins(BoardState state)
    {
        if (state.HasWon)
        {
            return true;
        }

        if (state.HasFailed)
        {
            return false;
        }

        for (var r = 0; r < state.Rows; r++)
        {
            for (var c = 0; c < state.Columns; c++)
            {
                var next = state.Clone();
                if (PuzzleRules.Tap(next, r, c).Moved && AnyOrderWins(next))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Colours 0 to 2 fill cells (3 is a free cell); the queue splits each colour's passengers
    // into buses of one to three seats, shuffled, sometimes one seat short or over.
    private static BoardState? TinyLevel(int rows, int columns, int[] values, int slots, int queueSeed)
    {
        var random = new Random(queueSeed);
        var cells = new ColorType?[rows, columns];
        var counts = new int[3];
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] < 3)
            {
                cells[i / columns, i % columns] = (ColorType)values[i];
                counts[values[i]]++;
            }
        }

        var buses = new List<QueuedBus>();
        for (var k = 0; k < 3; k++)
        {
            var left = counts[k] + (random.Next(8) == 0 ? random.Next(-1, 2) : 0);
            while (left > 0)
            {
                var capacity = Math.Min(left, random.Next(1, 4));
                buses.Add(new QueuedBus((ColorType)k, capacity));
                left -= capacity;
            }
        }

        return buses.Count == 0 ? null : BoardState.Create(cells, slots, buses.OrderBy(_ => random.Next()).ToList());
    }
}
