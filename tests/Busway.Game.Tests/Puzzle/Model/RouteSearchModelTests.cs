using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using CsCheck;

namespace Busway.Game.Tests.Puzzle.Model;

public class RouteSearchModelTests
{
    // Board text: one string per row, '|' between rows. Route: cells as "r,c" separated by spaces.
    [Theory]
    [InlineData("..|..", 1, 0, 0, 1, "1,0 1,1 0,1")] // right enters the open list before up and wins the tie
    [InlineData("...|...|.R.", 2, 1, 0, 1, "2,1 1,1 0,1")]
    [InlineData(".R.|.R.", 1, 1, 0, 1, "1,1 0,1")] // the goal is enterable even when occupied
    [InlineData("R...|RR..|RR..", 2, 0, 0, 3, null)] // walled in
    [InlineData(".....|.RRR.|.R.R.|.RRR.", 2, 2, 0, 0, null)] // ring around a free cell
    [InlineData("..R..|.R.R.|..R..", 1, 2, 0, 2, "1,2 0,2")]
    public void Route_between_two_cells_is_the_literal_searchs(string board, int startRow, int startColumn, int endRow, int endColumn, string? expected)
    {
        var state = Board(board);
        var literal = new LiteralPathSearch(state);
        var route = literal.GetTheClosestPath(literal[startRow, startColumn], literal[endRow, endColumn]);
        var fast = RouteSearch.GetTheClosestPath(state, new CellPosition(startRow, startColumn), new CellPosition(endRow, endColumn));

        Assert.Equal(expected, Text(route?.Select(c => c.Position)));
        Assert.Equal(expected, Text(fast));
    }

    // Expected target −1: the passenger cannot move. Route cells 0 with it.
    [Theory]
    [InlineData(".R.|.R.", 1, 1, 0, 3)] // (0,1) is taken: (0,0) and (0,2) tie at 3 cells, the lower column wins
    [InlineData("...|...|.R.", 2, 1, 1, 3)]
    [InlineData("BRB|RRR", 1, 1, -1, 0)] // every neighbour holds a passenger
    [InlineData("R.R|.R.", 1, 1, 1, 2)] // straight up beats everything
    [InlineData("R.R.|RRR.|R...", 2, 0, 3, 6)] // the only way round is far to the right
    [InlineData(".RRR.|.RRR.|..R..", 2, 2, 0, 5)] // round the left or the right: 5 cells each, column 0 wins
    public void Tap_target_and_route_length_match_the_literal_check(string board, int row, int column, int expectedTarget, int expectedCells)
    {
        var state = Board(board);
        var literal = new LiteralPathSearch(state).CheckCharacterMaterials()[row, column];
        var outline = new ReachabilityOutline();
        outline.Update(state);
        var fast = outline[row, column];

        var expected = expectedTarget < 0 ? OutlineEntry.None : new OutlineEntry(true, expectedTarget, expectedCells);
        Assert.Equal(expected, literal);
        Assert.Equal(expected, fast);
    }

    [Fact]
    public void Every_top_row_passenger_is_outlined_and_needs_no_route()
    {
        var state = Board("RB.|RRR");
        var outline = new ReachabilityOutline();
        outline.Update(state);

        Assert.Equal(OutlineEntry.TopRow, outline[0, 0]);
        Assert.Equal(OutlineEntry.TopRow, outline[0, 1]);
        Assert.Equal(OutlineEntry.None, outline[0, 2]);
        Assert.Null(outline.RouteFor(0, 0));
        Assert.Equal("1,2 0,2", Text(outline.RouteFor(1, 2)));
        Assert.Equal(OutlineEntry.None, outline[1, 1]); // boxed in by its neighbours and the B above
    }

    [Fact]
    public void Fast_outline_equals_the_literal_one_on_random_boards()
    {
        BoardGen.Sample(
            state =>
            {
                var literal = new LiteralPathSearch(state);
                var expected = literal.CheckCharacterMaterials();
                var outline = new ReachabilityOutline();
                outline.Update(state);

                for (var r = 0; r < state.Rows; r++)
                {
                    for (var c = 0; c < state.Columns; c++)
                    {
                        var e = expected[r, c];
                        Assert.True(e == outline[r, c], $"cell ({r}, {c}): literal {e}, fast {outline[r, c]}");
                        if (e.TargetColumn >= 0)
                        {
                            var route = literal.GetTheClosestPath(literal[r, c], literal[0, e.TargetColumn]);
                            Assert.Equal(Text(route!.Select(x => x.Position)), Text(outline.RouteFor(r, c)));
                        }
                    }
                }
            },
            iter: 1500,
            print: s => s.ToString());
    }

    [Fact]
    public void Route_replica_equals_the_literal_search_for_every_top_row_goal()
    {
        // Includes free starts and taken goals, which the outline alone never asks about.
        BoardGen.Sample(
            state =>
            {
                var literal = new LiteralPathSearch(state);
                for (var r = 0; r < state.Rows; r++)
                {
                    for (var c = 0; c < state.Columns; c++)
                    {
                        for (var goal = 0; goal < state.Columns; goal++)
                        {
                            var expected = literal.GetTheClosestPath(literal[r, c], literal[0, goal]);
                            var fast = RouteSearch.GetTheClosestPath(state, new CellPosition(r, c), new CellPosition(0, goal));
                            Assert.Equal(Text(expected?.Select(x => x.Position)), Text(fast));
                        }
                    }
                }
            },
            iter: 400,
            print: s => s.ToString());
    }

    [Fact]
    public void Outline_is_recomputed_only_when_the_board_changed()
    {
        var state = BoardText.Parse(["R.", "BR"], "..", "R3 B3");
        var outline = new ReachabilityOutline();

        Assert.True(outline.Update(state));
        Assert.False(outline.Update(state)); // a frame with nothing new

        PuzzleRules.Tap(state, 0, 1, outline); // a free cell: ignored, the board is untouched
        Assert.False(outline.Update(state));

        PuzzleRules.Tap(state, 1, 1, outline); // R walks up and boards
        Assert.False(state.IsOccupied(1, 1));
        Assert.True(outline.Update(state));
        Assert.False(outline.Update(state));
        Assert.Equal(2, outline.Recomputations);

        // A clone is another board, even with the same version.
        Assert.True(outline.Update(state.Clone()));
    }

    internal static readonly Gen<BoardState> BoardGen =
        from rows in Gen.Int[1, 8]
        from columns in Gen.Int[1, 8]
        from density in Gen.Int[0, 100]
        from cells in Gen.Int[0, 599].Array[rows * columns]
        select Random(rows, columns, density, cells);

    private static BoardState Random(int rows, int columns, int density, int[] values)
    {
        var cells = new ColorType?[rows, columns];
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] / 6 < density)
            {
                cells[i / columns, i % columns] = (ColorType)(values[i] % 6);
            }
        }

        return BoardState.Create(cells, 5, [new QueuedBus(ColorType.Red)]);
    }

    private static BoardState Board(string rows) => BoardText.Parse(rows.Split('|'), ".....", "R3");

    private static string? Text(IEnumerable<CellPosition>? route) =>
        route is null ? null : string.Join(' ', route.Select(p => $"{p.Row},{p.Column}"));
}
