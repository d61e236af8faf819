using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Tests.Puzzle.Levels;
using CsCheck;

namespace Busway.Game.Tests.Puzzle.Controllers;

public class ManagerGridRouteTests
{
    // Rows of the board ("S" marks the start, "." a free cell, a letter a passenger), the goal,
    // and the route the controller's search returns.
    [Theory]
    [InlineData(new[] { "..", "S." }, 0, 1, "(1,0) (1,1) (0,1)")] // right enters the open list before up and wins the tie
    [InlineData(new[] { "...", "...", ".S." }, 0, 1, "(2,1) (1,1) (0,1)")]
    [InlineData(new[] { "...", "RRR", "S.." }, 0, 0, "")] // walled off
    [InlineData(new[] { "R..", "RS." }, 0, 0, "(1,1) (0,1) (0,0)")] // the goal is enterable even when occupied
    public void The_route_search_breaks_ties_by_neighbour_order(string[] rows, int goalRow, int goalColumn, string expected)
    {
        var (game, start) = Board(rows);

        var route = game.Grid.GetTheClosestPath(start, game.Cell(goalRow, goalColumn));

        Assert.Equal(expected, route is null ? string.Empty : string.Join(" ", route.Select(c => $"({c.NoRow},{c.NoColumn})")));
    }

    [Theory]
    [InlineData(new[] { ".R.", ".S." }, 0)] // (0,1) taken: (0,0) and (0,2) tie at 3 cells, the lower column wins
    [InlineData(new[] { "...", "...", ".S." }, 1)]
    [InlineData(new[] { "R.", "S." }, 1)] // round the taken cell above
    [InlineData(new[] { ".R", "SR" }, 0)] // straight up
    [InlineData(new[] { "RRR", "RSR" }, -1)]
    public void The_nearest_free_top_row_cell_is_the_shortest_route_then_the_lowest_column(string[] rows, int expectedColumn)
    {
        var (game, start) = Board(rows);

        var target = game.Grid.FindNearestTopRowGridPart(start);

        Assert.Equal(expectedColumn, target?.NoColumn ?? -1);
    }

    [Fact]
    public void The_live_outline_marks_exactly_the_passengers_the_per_cell_searches_find_a_way_out_for()
    {
        var gen =
            from rows in Gen.Int[2, 5]
            from columns in Gen.Int[2, 5]
            from cells in Gen.Int[0, 9].Array[rows * columns]
            select (rows, columns, cells);

        gen.Sample(
            b =>
            {
                var rows = Enumerable.Range(0, b.rows)
                    .Select(r => new string([.. Enumerable.Range(0, b.columns).Select(c => b.cells[(r * b.columns) + c] < 4 ? '.' : "RBYGPO"[b.cells[(r * b.columns) + c] % 6])]))
                    .ToArray();
                var game = PuzzleGame.Start(TestLevels.FromRows(rows, "R1"));
                game.Host.Step();
                for (var r = 0; r < b.rows; r++)
                {
                    for (var c = 0; c < b.columns; c++)
                    {
                        var passenger = game.PassengerAt(r, c);
                        if (passenger is null)
                        {
                            continue;
                        }

                        var canMove = r == 0 || game.Grid.FindNearestTopRowGridPart(game.Cell(r, c)) is not null;
                        var outline = game.Grid.materialDictionary[passenger.ColorType].outLineMaterial;
                        if (canMove != ReferenceEquals(passenger.ControllerCharacterVisual!.SkinnedMeshRenderer!.SharedMaterial, outline))
                        {
                            return false;
                        }
                    }
                }

                return true;
            },
            iter: 30);
    }

    [Fact]
    public void A_passenger_that_can_move_after_a_board_change_is_outlined_then()
    {
        // The Yellow is boxed in until the Red above it has walked into the bus; the cell above
        // frees only when the Red arrives, long after its tap gave it the plain material.
        var game = PuzzleGame.Start(TestLevels.FromRows(["R", "Y"], "R1 R1"));
        game.Settle();
        var yellow = game.PassengerAt(1, 0)!;
        var outline = game.Grid.materialDictionary[ColorType.Yellow].outLineMaterial;
        Assert.NotSame(outline, yellow.ControllerCharacterVisual!.SkinnedMeshRenderer!.SharedMaterial);

        game.Tap(0, 0);
        game.Settle();

        Assert.Null(game.PassengerAt(0, 0));
        Assert.Same(outline, yellow.ControllerCharacterVisual.SkinnedMeshRenderer.SharedMaterial);
    }

    [Fact]
    public void The_outline_is_worked_out_again_only_when_a_cell_changes()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["R.", "BB"], "B1 R1"));
        game.Settle();
        var before = game.Grid.OutlineRecomputations;

        game.Host.Step(30);
        Assert.Equal(before, game.Grid.OutlineRecomputations);

        game.Tap(0, 0); // to a slot: its cell frees
        game.Host.Step();
        Assert.True(game.Grid.OutlineRecomputations > before);
    }

    [Fact]
    public void A_hole_in_a_hand_built_board_is_a_wall_to_the_outline_as_to_the_tap()
    {
        // (0, 1) has no cell. The Yellow's only other way up ends at the taken (0, 0).
        var data = TestLevels.FromRows(["R.", ".Y"], "B1");
        data.Cells.RemoveAll(c => c.Row == 0 && c.Column == 1);
        var game = PuzzleGame.Start(data);
        game.Settle();
        var yellow = game.PassengerAt(1, 1)!;

        Assert.Null(game.Level.Creator.GridParts[0, 1]);
        Assert.NotSame(game.Grid.materialDictionary[ColorType.Yellow].outLineMaterial, yellow.ControllerCharacterVisual!.SkinnedMeshRenderer!.SharedMaterial);
        game.Tap(1, 1);
        Assert.Equal(1, game.Count("No reachable top row GridPart found."));
    }

    private static (PuzzleGame Game, GridPart Start) Board(string[] rows)
    {
        var start = (Row: -1, Column: -1);
        var cleaned = rows.Select((row, r) =>
        {
            var c = row.IndexOf('S');
            if (c >= 0)
            {
                start = (r, c);
            }

            return row.Replace('S', 'R');
        }).ToArray();
        var game = PuzzleGame.Start(TestLevels.FromRows(cleaned, "B1"));
        return (game, game.Cell(start.Row, start.Column));
    }
}
