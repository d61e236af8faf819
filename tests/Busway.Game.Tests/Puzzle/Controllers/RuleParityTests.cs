/*
 * Plays generated boards, bus queues and taps on a BoardState model and a running level side by
 * side. Before each tap the level's targets, routes and outlines are compared with
 * LiteralPathSearch for the same board. The expected target and route are worked out next, because
 * PuzzleRules.Apply then changes the model in place. The same tap goes to the level, which must
 * settle into the model's new description before the next round starts.
 */
using Busway.Game.Puzzle.Look;
using Busway.Game.Puzzle.Model;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Game.Tests.Puzzle.Model;
using CsCheck;

namespace Busway.Game.Tests.Puzzle.Controllers;

/// <summary>
/// The running level's controllers take their rules from the model; these play random boards
/// and random taps through the real headless game and hold every answer against the literal
/// route search (the reference copy kept with the tests) and the settled model.
/// </summary>
public class RuleParityTests
{
    /// <summary>
    /// Make indexes this with a remainder by 6, so the number of letters and that divisor must stay
    /// equal.
    /// </summary>
    private const string Letters = "RBYGPO";

    [Fact]
    public void The_level_chooses_targets_routes_and_outlines_as_the_literal_search_and_ends_each_tap_where_the_model_does()
    {
        Game.Sample(
            g =>
            {
                var data = TestLevels.FromRows(g.Rows, g.Buses, slots: g.Slots);
                var model = data.ToBoardState();
                using var play = LevelPlay.Start(data);
                // The two must agree before any tap, or a difference in the starting state would
                // be blamed on the first move.
                Assert.True(play.SettleInto(LevelPlay.Describe(model), 20), $"the level did not start as the model does\nmodel:\n{LevelPlay.Describe(model)}\ngame:\n{play.Describe()}");
                play.Host.Click(PuzzleHud.IntroButtonLabel);

                // The taps so far, kept only so that a failure message shows how the board was
                // reached.
                var done = new List<string>();
                foreach (var pick in g.Taps)
                {
                    // A result panel covers the board and ends the play.
                    if (model.HasWon || model.HasFailed)
                    {
                        break;
                    }

                    var (row, column) = Choose(model, pick);
                    var literal = new LiteralPathSearch(model);
                    SameChoicesAsTheLiteralSearch(play, literal, done);

                    // Where the tap should send the passenger, and by which cells.
                    var target = row > 0 && model.IsOccupied(row, column) ? literal.FindNearestTopRowGridPart(literal[row, column]) : null;
                    // A null target covers a top row cell, an empty cell and a walled-in
                    // passenger. A target that was found has a route, so the search result is not
                    // null here.
                    var route = target is null ? null : Text(literal.GetTheClosestPath(literal[row, column], target)!.Select(c => (c.NoRow, c.NoColumn)));

                    PuzzleRules.Apply(model, PuzzleMove.Tap(row, column));
                    play.Play(PuzzleMove.Tap(row, column));
                    done.Add($"tap ({row}, {column})");
                    // Taps without an expected route skip this check, as do taps that leave
                    // PreventSelection set on the model; the settled state is still compared
                    // below.
                    if (route is not null && !model.PreventSelection)
                    {
                        // The walk's search leaves its route in the cells' back-links.
                        var walked = play.Level.Grid.GetPath(play.Level.Creator.GridParts[0, target!.NoColumn]!);
                        // Compared right after the tap, before the next round's searches on the
                        // same grid can replace the back-links.
                        Assert.True(route == Text(walked.Select(c => (c.NoRow, c.NoColumn))), $"after {string.Join(", ", done)}: literal route {route}, walked {Text(walked.Select(c => (c.NoRow, c.NoColumn)))}");
                    }

                    // Described after Apply, so this is the state after the tap; the level gets up
                    // to 30 seconds to walk and drive into it.
                    var expected = LevelPlay.Describe(model);
                    Assert.True(
                        play.SettleInto(expected, 30),
                        $"after {string.Join(", ", done)} the game and the model part ways\nmodel:\n{expected}\ngame:\n{play.Describe()}");
                }
            },
            iter: 200,
            print: g => $"{string.Join('|', g.Rows)} buses {g.Buses} slots {g.Slots} picks {string.Join(' ', g.Taps)}");
    }

    private static void SameChoicesAsTheLiteralSearch(LevelPlay play, LiteralPathSearch literal, List<string> done)
    {
        var grid = play.Level.Grid;
        var cells = play.Level.Creator.GridParts;
        // Both sides work out their outlines before the loop, so every cell is compared for the
        // same board.
        var outline = literal.CheckCharacterMaterials();
        grid.CheckCharacterMaterials();
        for (var r = 0; r < literal.RowCount; r++)
        {
            for (var c = 0; c < literal.ColumnCount; c++)
            {
                var at = $"after [{string.Join(", ", done)}], cell ({r}, {c})";
                var cell = cells[r, c]!;

                // Every cell, free or taken, top row or not.
                Assert.True(
                    (literal.FindNearestTopRowGridPart(literal[r, c])?.NoColumn ?? -1) == (grid.FindNearestTopRowGridPart(cell)?.NoColumn ?? -1),
                    $"{at}: literal target {literal.FindNearestTopRowGridPart(literal[r, c])}, level {grid.FindNearestTopRowGridPart(cell)?.NoColumn}");

                if (cell.InsideCharacterAi is { } passenger)
                {
                    // Outlined means wearing the very material object held in the dictionary for
                    // that colour; an equal-looking copy would not count.
                    var outlined = ReferenceEquals(
                        passenger.ControllerCharacterVisual!.SkinnedMeshRenderer!.SharedMaterial,
                        grid.materialDictionary[passenger.ColorType].outLineMaterial);
                    Assert.True(outline[r, c].Outlined == outlined, $"{at}: literal outline {outline[r, c]}, level outlined {outlined}");
                }

                // Tries each top row cell as a goal, including taken ones, the start itself and
                // ones that cannot be reached, where both sides must return null.
                for (var goal = 0; goal < literal.ColumnCount; goal++)
                {
                    var expected = literal.GetTheClosestPath(literal[r, c], literal[0, goal]);
                    var actual = grid.GetTheClosestPath(cell, cells[0, goal]!);
                    Assert.True(
                        Text(expected?.Select(x => (x.NoRow, x.NoColumn))) == Text(actual?.Select(x => (x.NoRow, x.NoColumn))),
                        $"{at}, route to (0, {goal}): literal {Text(expected?.Select(x => (x.NoRow, x.NoColumn)))}, level {Text(actual?.Select(x => (x.NoRow, x.NoColumn)))}");
                }
            }
        }
    }

    /// <summary>
    /// Keeps null apart from an empty route, so "no way" never equals "no steps". The cells (1,0)
    /// and (0,0) become "1,0 0,0".
    /// </summary>
    private static string? Text(IEnumerable<(int Row, int Column)>? route) =>
        route is null ? null : string.Join(' ', route.Select(p => $"{p.Row},{p.Column}"));

    /// <summary>
    /// Mostly a passenger that can move (so the play goes on), sometimes any passenger (a
    /// blocked one is refused), now and then any cell at all.
    /// </summary>
    private static (int Row, int Column) Choose(BoardState model, (int Kind, int Index) pick)
    {
        var outline = new ReachabilityOutline();
        outline.Update(model);
        var cells = new List<(int, int)>();
        for (var r = 0; r < model.Rows; r++)
        {
            for (var c = 0; c < model.Columns; c++)
            {
                // Kind runs from 0 to 9: 0 allows any cell, 1 and 2 any passenger, and 3 to 9 an
                // outlined one, so about seven picks in ten can move.
                var wanted = pick.Kind switch
                {
                    0 => true,
                    <= 2 => model.IsOccupied(r, c),
                    _ => outline[r, c].Outlined,
                };
                if (wanted)
                {
                    cells.Add((r, c));
                }
            }
        }

        // The index wraps round the candidates: 23 with 7 cells picks number 2. With no candidate,
        // as when nobody can move, the tap goes to (0, 0).
        return cells.Count == 0 ? (0, 0) : cells[pick.Index % cells.Count];
    }

    /// <summary>
    /// One generated case in the text forms TestLevels.FromRows takes, which also lets a failing
    /// case be printed in full.
    /// </summary>
    private sealed record RandomGame(string[] Rows, string Buses, int Slots, (int Kind, int Index)[] Taps);

    /// <summary>
    /// Cells are drawn from 0 to 599 so that one number holds two independent choices: the quotient
    /// by 6 (0 to 99) and the remainder (0 to 5).
    /// </summary>
    private static readonly Gen<RandomGame> Game =
        from rows in Gen.Int[2, 5]
        from columns in Gen.Int[2, 5]
        from density in Gen.Int[30, 90]
        from cells in Gen.Int[0, 599].Array[rows * columns]
        from buses in Gen.Select(Gen.Int[0, 5], Gen.Int[1, 3]).Array[1, 5]
        from slots in Gen.Int[1, 5]
        from taps in Gen.Select(Gen.Int[0, 9], Gen.Int[0, 99]).Array[1, 14]
        select Make(rows, columns, density, cells, buses, slots, taps);

    // The buses take the colours on the board, so that most games can go a while.
    private static RandomGame Make(int rows, int columns, int density, int[] cells, (int, int)[] buses, int slots, (int, int)[] taps)
    {
        // The quotient is held against density as a percentage and the remainder picks the letter.
        // A draw of 437 gives 72 and 5: an 'O' at density 73 or more, a free cell at 72 or less.
        var board = Enumerable.Range(0, rows)
            .Select(r => new string([.. Enumerable.Range(0, columns).Select(c => cells[(r * columns) + c] / 6 < density ? Letters[cells[(r * columns) + c] % 6] : '.')]))
            .ToArray();
        var present = string.Concat(board).Where(ch => ch != '.').Distinct().ToArray();
        // The drawn colour wraps round those present: with R and B on the board, (3, 2) gives 3 %
        // 2 = 1 and so "B2". An empty board has no colours to choose from, so its buses are all
        // Red.
        var queue = string.Join(' ', buses.Select(b => $"{(present.Length == 0 ? 'R' : present[b.Item1 % present.Length])}{b.Item2}"));
        return new RandomGame(board, queue, slots, taps);
    }
}
