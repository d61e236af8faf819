using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Input;

namespace Busway.Game.Tests.Puzzle.Controllers;

public class SlotAndFailTests
{
    [Fact]
    public void Passengers_take_the_first_free_slots_in_list_order()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["BBYY"], "R1", slots: 5));
        game.Settle();
        foreach (var taken in new[] { 0, 2, 4 })
        {
            game.Grid.busLineSlots[taken].isOccupied = true;
        }

        game.Tap(0, 0);
        game.Tap(0, 1);

        Assert.Equal(ColorType.Blue, game.Grid.busLineSlots[1].insideCharacterAi!.ColorType);
        Assert.Equal(ColorType.Blue, game.Grid.busLineSlots[3].insideCharacterAi!.ColorType);
        Assert.NotSame(game.Grid.busLineSlots[1].insideCharacterAi, game.Grid.busLineSlots[3].insideCharacterAi);
    }

    [Theory]
    [InlineData("BBBBB", true)] // none of the five matches the Red bus: failed while the last is still walking
    [InlineData("BBRBB", false)] // one waiting passenger has the bus's colour
    public void The_fail_panel_shows_when_every_slot_holds_a_passenger_the_bus_cannot_take(string topRow, bool fails)
    {
        // The middle Red is sent to a slot on purpose: the Red bus is still driving in.
        var game = PuzzleGame.Start(TestLevels.FromRows([topRow, "RRRRR"], "R3", slots: 5));
        game.Settle();
        var red = game.PassengerAt(0, 2)!;
        if (!fails)
        {
            game.Grid.MoveCharacterToAvailableBusLineSlot(red, game.Cell(0, 2));
        }

        for (var c = 0; c < 5; c++)
        {
            if (game.PassengerAt(0, c) is { ColorType: ColorType.Blue })
            {
                game.Tap(0, c);
            }
        }

        Assert.Contains(game.Engine.FindObjectsOfType<CharacterAi>(), a => a.IsWalking);
        game.Host.Step();
        Assert.Equal(fails, game.Level.FailPanel.ActiveSelf);

        // Why it failed stays in view: the full slots flash red under the panel, and on.
        game.Host.StepSeconds(2);
        var alarm = game.Engine.FindObjectOfType<Busway.Game.Puzzle.Look.FullSlotsAlarm>()!;
        Assert.Equal(fails, alarm.IsFlashing);
        var rims = game.Engine.FindObjectsOfType<Busway.Platform.Rendering.MeshRenderer>().Where(r => r.SceneObject.Name == "Rim").ToList();
        Assert.Equal(5, rims.Count);
        Assert.All(rims, r => Assert.Equal(fails, r.SharedMaterial.MainColor == Busway.Game.Puzzle.Look.FullSlotsAlarm.Alarm));
    }

    [Fact]
    public void A_top_row_passenger_with_no_free_slot_stays_in_its_cell_and_the_pop_still_plays()
    {
        // The first Red holds the bus's only seat, the second waits in the only slot (no fail: it
        // has the bus's colour), and the Yellow finds nowhere to go.
        var game = PuzzleGame.Start(TestLevels.FromRows(["RRY"], "R1 R1", slots: 1));
        game.Settle();
        game.Tap(0, 0);
        game.Tap(0, 1);

        game.Tap(0, 2);

        Assert.Equal(1, game.Count("No available bus line slots."));
        Assert.NotNull(game.PassengerAt(0, 2));
        Assert.True(game.Grid.popSoundAudio!.IsPlaying);
        Assert.False(game.PassengerAt(0, 2)!.Animator!.GetBool("isRunning"));
        Assert.False(game.Level.FailPanel.ActiveSelf);
    }

    // In these the only slot goes to a Red whose route walk ended while the Red bus was still
    // on its long drive in: a slot holder of the bus's colour keeps the level from failing, so
    // the board still takes taps.
    [Fact]
    public void A_route_walk_that_finds_the_slots_gone_leaves_the_passenger_on_its_top_row_cell_to_tap_again()
    {
        var data = TestLevels.FromRows(["..", "RY"], "R2", slots: 1);
        data.BusManager.MoveDuration = 3f;
        var game = PuzzleGame.Start(data);

        game.Tap(1, 0); // the Red walks up to (0, 0) and on to the slot
        game.Tap(1, 1); // the Yellow walks up to (0, 1), finds the slot taken
        game.StepUntilNoOneWalks();

        Assert.Equal(1, game.Count("No available bus line slots."));
        var yellow = game.PassengerAt(0, 1);
        Assert.Equal(ColorType.Yellow, yellow?.ColorType);
        Assert.Null(game.PassengerAt(1, 1));

        // Once the Red has boarded from the slot, a tap sends the Yellow there.
        Assert.True(game.Host.StepUntil(() => !game.Grid.busLineSlots[0].isOccupied, 10));
        game.Tap(0, 1);
        Assert.Same(yellow, game.Grid.busLineSlots[0].insideCharacterAi);
        Assert.Null(game.PassengerAt(0, 1));
    }

    [Fact]
    public void A_route_walk_is_refused_after_a_slot_search_found_no_free_slot()
    {
        var data = TestLevels.FromRows([".Y", "R.", "G."], "R1", slots: 1);
        data.BusManager.MoveDuration = 30f;
        var game = PuzzleGame.Start(data);
        game.Tap(1, 0);
        game.StepUntilNoOneWalks();
        game.Tap(0, 1); // the Yellow finds no slot: the search says they are full
        Assert.True(game.Grid.allSlotsAreFull);
        game.Grid.popSoundAudio!.Stop();

        game.Tap(2, 0); // the Green has a free way up to (0, 0)
        Assert.True(game.Grid.popSoundAudio.IsPlaying); // the tap still pops
        game.Host.StepSeconds(1);

        var green = game.PassengerAt(2, 0);
        Assert.Equal(ColorType.Green, green?.ColorType);
        Assert.False(green!.IsWalking);
        Assert.Null(game.PassengerAt(0, 0));
        Assert.False(game.Level.FailPanel.ActiveSelf);
    }

    [Fact]
    public void A_walker_left_without_a_slot_and_without_a_free_top_row_cell_takes_the_nearest_free_cell_and_answers_taps()
    {
        // Both Yellows walk to (0, 0) and the feeder fills (0, 1), so when the second Yellow
        // arrives the whole top row is taken.
        var data = TestLevels.FromRows([".b", "YR", "Y."], "R1", slots: 1, feeders: [(0, 1)]);
        data.BusManager.MoveDuration = 30f;
        var game = PuzzleGame.Start(data);
        var second = game.PassengerAt(2, 0)!;

        game.Tap(1, 1);
        game.Tap(1, 0);
        game.Tap(2, 0);
        game.Host.HoldKey(Key.Space, 0.05);
        Assert.Equal(ColorType.Blue, game.PassengerAt(0, 1)?.ColorType);
        game.StepUntilNoOneWalks();

        Assert.Equal(2, game.Count("No available bus line slots."));
        Assert.Same(second, game.PassengerAt(1, 0)); // one step down from where it stood
        Assert.Equal(ColorType.Yellow, game.PassengerAt(0, 0)?.ColorType);
        Assert.Empty(game.Log.Errors);

        game.Tap(1, 0);
        Assert.Equal(1, game.Count("No reachable top row GridPart found."));
        Assert.Equal(0, game.Count("No CharacterAi in touched GridPart."));
    }

    [Fact]
    public void Two_walkers_left_without_a_slot_on_the_same_top_row_cell_both_keep_a_place()
    {
        // Both Yellows walk to (0, 0); the Blue takes the only slot before either arrives.
        var game = PuzzleGame.Start(TestLevels.FromRows([".B", "Y.", "Y."], "R1", slots: 1));
        game.Settle();

        game.Tap(1, 0);
        game.Tap(2, 0);
        game.Tap(0, 1);
        game.Settle();

        var first = game.PassengerAt(0, 0);
        var second = game.PassengerAt(0, 1);
        Assert.Equal(ColorType.Yellow, first?.ColorType);
        Assert.Equal(ColorType.Yellow, second?.ColorType);
        Assert.NotSame(first, second);
        Assert.Equal(2, game.Count("No available bus line slots."));
    }

    [Fact]
    public void A_route_of_four_cells_at_1_5_apart_takes_2_25_seconds_at_2_units_a_second()
    {
        var data = TestLevels.FromRows(["BB.", "Y.."], "R1");
        data.GridCreator.DistanceBetweenGridParts = 1.5f;
        var game = PuzzleGame.Start(data);
        game.Settle();
        Assert.Equal(4, game.Grid.GetTheClosestPath(game.Cell(1, 0), game.Cell(0, 2))!.Count);

        game.Tap(1, 0);
        var start = game.Engine.Clock.Time;

        // The slot is taken the moment the route walk ends.
        Assert.True(game.Host.StepUntil(() => game.Grid.busLineSlots[0].isOccupied, 10));
        Assert.InRange(game.Engine.Clock.Time - start, 2.25f - 0.04f, 2.25f + 0.04f);
    }

    [Fact]
    public void After_the_win_a_passenger_still_walking_to_the_last_slot_does_not_raise_the_fail_panel()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1", slots: 1));
        game.Settle();

        game.Tap(0, 0); // fills the only bus: the win starts when it sits down
        Assert.True(game.Host.StepUntil(() => game.Buses.isLevelCompleted, 5));
        game.Tap(0, 1); // before the panel is up: to the last slot, a colour the full bus cannot take
        game.Host.StepSeconds(3);

        Assert.True(game.Buses.isLevelCompleted);
        Assert.True(game.Level.CompletePanel.ActiveSelf);
        Assert.False(game.Level.FailPanel.ActiveSelf);
    }
}
