/*
 * Plays small levels in the headless game and checks what a player would see: panels, seat
 * counter, colour badges, countdown, and the state dump. TestLevels.FromRows turns rows of letters
 * into level data and PuzzleGame.Start runs it; a test then settles or steps the host, taps cells
 * and reads the live objects. How long the host is stepped before an assertion matters, since one
 * frame, a settled board and a few seconds show different states. Log lines starting with "No "
 * are the game's refusals of a tap, and two tests require that there are none.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Look;
using Busway.Game.Puzzle.Model;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Input;
using Busway.Platform.Scripting;

namespace Busway.Game.Tests.Puzzle.Controllers;

public class WholeLevelTests
{
    [Fact]
    public void A_small_level_is_won_by_the_solver_s_taps_through_the_headless_game()
    {
        // Lowercase g included, the letters come to six G and six O, exactly the seats of the two
        // G3 and two O3 buses, so no seat is spare.
        var data = TestLevels.FromRows(["GOgO", "OGOG", "GOGO", "...."], "G3 O3 G3 O3", slots: 4, feeders: [(0, 2)]);
        var solution = new PuzzleSolver().Solve(data.ToBoardState());
        Assert.Equal(SolveVerdict.Winnable, solution.Verdict);
        var game = PuzzleGame.Start(data);
        var counter = game.Host.Engine.FindObjectOfType<BusSeatCounter>()!;
        var counted = 0;

        foreach (var move in solution.Moves)
        {
            // The solver plans each move for a board at rest, so the previous walk and any bus
            // change must finish before the next tap.
            game.Settle();

            // The seat counter beside the stopped bus reads its seats as they fill.
            if (counter.Pill!.SceneObject.ActiveSelf && game.Level.Buses.CurrentBusScript is { } bus)
            {
                Assert.Equal($"{bus.Passengers}/{bus.capacity}", counter.Label!.Value);
                // A running sum over the moves, not a passenger count: someone still seated at the
                // next move is added again. It only has to end above zero, which proves that the
                // label was compared with something other than an empty bus.
                counted += bus.Passengers;
            }

            if (move.Kind == PuzzleMoveKind.PressFeeders)
            {
                game.Host.HoldKey(Key.Space, 0.05);
            }
            else
            {
                game.Tap(move.Row, move.Column);
            }
        }

        Assert.True(game.Host.StepUntil(() => game.Level.CompletePanel.ActiveSelf, 15));
        Assert.True(counted > 0, "the seat counter never showed seats taken");
        Assert.False(game.Level.FailPanel.ActiveSelf);
        Assert.False(game.Level.TimeOutPanel.ActiveSelf);
        Assert.True(game.Timer.timeRemaining > 0f);
        Assert.Empty(game.Log.Errors);
        // A refused tap would log a line such as "No available bus line slots.", so this shows
        // that the game accepted the whole solution.
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("No ", StringComparison.Ordinal));
    }

    [Fact]
    public void Filling_the_slots_with_passengers_the_bus_cannot_take_loses_the_level()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["BYR", "RRR"], "R4", slots: 2));
        game.Settle();

        game.Tap(0, 0);
        game.Tap(0, 1);
        // One frame is enough: the Blue and the Yellow claim both slots when tapped, and the Red
        // bus can take neither, so the level fails while they may still be walking.
        game.Host.Step();

        Assert.True(game.Level.FailPanel.ActiveSelf);
        game.Host.StepSeconds(1);
        Assert.Equal(System.Numerics.Vector3.One, game.Level.FailPanel.Transform.LocalScale);
        Assert.True(game.Host.Click("Retry"));
        // This line proves that the click reached the button, which has no retry to run in this
        // set-up.
        Assert.Contains(game.Log.Lines, l => l.Text == "Puzzle level \"Test\": the Retry button has nothing to do here.");
    }

    [Fact]
    public void A_level_left_alone_times_out()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", time: 3f));
        game.Host.StepSeconds(4.5);

        Assert.True(game.Level.TimeOutPanel.ActiveSelf);
        Assert.False(game.Level.FailPanel.ActiveSelf);
        Assert.False(game.Level.CompletePanel.ActiveSelf);

        // The panel is modal: taps on the board no longer reach it.
        game.Tap(0, 0);
        // Had the tap got through, the Red would have left its top row cell at once.
        Assert.NotNull(game.PassengerAt(0, 0));
    }

    [Fact]
    public void The_puzzle_section_of_the_dump_shows_the_board_and_goes_away_with_the_level()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB", "B."], "R1 B2", slots: 2));
        game.Settle();
        // The Red bus is at the stop, so the Blue goes to the first slot. That gives the dump one
        // filled slot, an emptied cell and a bus with nobody seated.
        game.Tap(0, 1);
        game.Settle();

        var puzzle = StateDump.Build(game.Engine)["puzzle"]!.AsObject();

        Assert.Equal(2, (int)puzzle["rows"]!);
        // Cells are listed row by row, so on this two-column board index 2 is (1, 0) and index 3
        // is (1, 1).
        var cells = puzzle["cells"]!.AsArray();
        Assert.Equal("{\"row\":0,\"column\":0,\"color\":\"Red\",\"outlined\":true,\"moving\":false}", cells[0]!.ToJsonString());
        Assert.Equal("{\"row\":1,\"column\":0,\"color\":\"Blue\",\"outlined\":true,\"moving\":false}", cells[2]!.ToJsonString());
        Assert.Equal("{\"row\":1,\"column\":1,\"color\":null,\"outlined\":false,\"moving\":false}", cells[3]!.ToJsonString());
        Assert.Equal("[\"Blue\",null]", puzzle["slots"]!.ToJsonString());
        Assert.Equal("{\"index\":0,\"color\":\"Red\",\"seated\":0,\"reserved\":0,\"capacity\":1,\"arrived\":true}", puzzle["bus"]!.ToJsonString());
        Assert.Equal("[\"Blue\"]", puzzle["queue"]!.ToJsonString());
        Assert.Equal("{\"complete\":false,\"fail\":false,\"timeOut\":false,\"timerIntro\":false}", puzzle["panels"]!.ToJsonString());
        Assert.False((bool)puzzle["preventSelection"]!);
        Assert.InRange(puzzle["timeRemaining"]!.GetValue<float>(), 90f, 100f);

        game.Level.SceneObject.SetActive(false);
        Assert.False(game.Engine.DumpSections.ContainsKey(PuzzleLevel.DumpSection));
        game.Level.SceneObject.SetActive(true);
        Assert.True(game.Engine.DumpSections.ContainsKey(PuzzleLevel.DumpSection));
        // The level is active again here, so its section has to be removed by the destruction
        // itself and not by an earlier deactivation.
        game.Engine.DestroyImmediate(game.Level.SceneObject);
        Assert.False(game.Engine.DumpSections.ContainsKey(PuzzleLevel.DumpSection));
    }

    [Fact]
    public void The_symbol_switch_hides_every_badge_and_is_remembered_on_by_default()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1"));
        game.Host.Step(2);
        var badges = game.Engine.FindObjectsOfType<ColorSymbol>();
        Assert.Equal(3, badges.Count); // two passengers and the bus
        Assert.All(badges, b => Assert.True(b.IsShown));

        Assert.True(game.Host.Click(PuzzleHud.SymbolsOnLabel));

        // The fallback of 1 would come back if nothing had been stored, so reading 0 proves that
        // the click saved the setting.
        Assert.Equal(0, game.Engine.Store.GetInt(ColorSymbol.SettingKey, 1));
        Assert.All(badges, b => Assert.False(b.IsShown));
        // Sharing the first game's store is what carries the setting into this second game.
        var next = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1"), game.Engine.Store);
        next.Host.Step(2);
        Assert.All(next.Engine.FindObjectsOfType<ColorSymbol>(), b => Assert.False(b.IsShown));
        Assert.True(next.Host.Click(PuzzleHud.SymbolsOffLabel));
    }

    [Fact]
    public void A_hidden_level_takes_no_taps_and_its_countdown_stands_still()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", time: 50f));
        game.Settle();
        // The point is taken while the level is still showing, so that the later tap lands where
        // the Red's cell was.
        var point = Busway.Platform.Hosting.HeadlessHost.ScreenPointOf(game.Engine, "GridPart 0,0")!.Value;
        game.Level.SceneObject.SetActive(false);
        var left = game.Timer.timeRemaining;

        game.Host.TapScreen(point);
        game.Host.StepSeconds(2);

        Assert.Equal(left, game.Timer.timeRemaining);
        game.Level.SceneObject.SetActive(true);
        Assert.NotNull(game.PassengerAt(0, 0));
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("No ", StringComparison.Ordinal));
    }
}
