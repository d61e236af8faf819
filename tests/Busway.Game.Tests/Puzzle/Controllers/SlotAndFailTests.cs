using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Tests.Puzzle.Levels;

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

    [Fact]
    public void A_route_walk_that_finds_the_slots_gone_leaves_the_passenger_on_its_top_row_cell_to_tap_again()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows([".B", "Y."], "R1", slots: 1));
        game.Settle();

        game.Tap(1, 0); // walks up to (0, 0)
        game.Tap(0, 1); // takes the only slot meanwhile
        game.Settle();

        Assert.Equal(1, game.Count("No available bus line slots."));
        var yellow = game.PassengerAt(0, 0);
        Assert.NotNull(yellow);
        Assert.Equal(ColorType.Yellow, yellow.ColorType);
        Assert.Null(game.PassengerAt(1, 0));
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
