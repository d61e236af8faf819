using Busway.Game.Common;
using Busway.Game.Puzzle.Model;

namespace Busway.Game.Tests.Puzzle.Model;

public class PuzzleRulesTests
{
    [Theory]
    [InlineData(0, 2, TapOutcome.NoPassenger)]
    [InlineData(-1, 0, TapOutcome.NoCell)]
    [InlineData(0, 3, TapOutcome.NoCell)]
    [InlineData(2, 1, TapOutcome.NoRoute)] // boxed in by the row above and its sides
    public void Taps_that_change_nothing(int row, int column, TapOutcome expected)
    {
        var state = BoardText.Parse(["RB.", "BYB", "YGY"], "...", "R3");
        var before = state.ToString();

        Assert.Equal(expected, PuzzleRules.Tap(state, row, column).Outcome);
        Assert.Equal(before, state.ToString());
    }

    [Fact]
    public void Prevent_selection_ignores_every_tap()
    {
        var state = BoardText.Parse(["R."], "..", "R1");
        state.PreventSelection = true;

        Assert.Equal(TapOutcome.SelectionPrevented, PuzzleRules.Tap(state, 0, 0).Outcome);
        Assert.True(state.IsOccupied(0, 0));
    }

    [Fact]
    public void Top_row_passengers_board_a_matching_bus_and_others_take_the_first_free_slot()
    {
        // Slots 1 and 3 are free.
        var state = BoardText.Parse(["RYGR"], "B.B.B", "R2 B3");

        Assert.Equal(new TapResult(TapOutcome.BoardedBus, BusIndex: 0), PuzzleRules.Tap(state, 0, 0));
        Assert.Equal(new TapResult(TapOutcome.WalkedToSlot, SlotIndex: 1), PuzzleRules.Tap(state, 0, 1));
        Assert.False(state.HasFailed);
        Assert.Equal(new TapResult(TapOutcome.WalkedToSlot, SlotIndex: 3), PuzzleRules.Tap(state, 0, 2));

        // Every slot taken, none by a Red passenger while the Red bus waits: failed, even
        // though the last Red passenger is right there on the board.
        Assert.True(state.HasFailed);
        Assert.True(PuzzleRules.FailConditionHolds(state));
    }

    [Fact]
    public void A_passenger_below_the_top_row_walks_up_and_then_boards_or_waits()
    {
        var state = BoardText.Parse(["R..", "B.R", "RB."], "..", "R2 B2");
        var events = new List<PuzzleEvent>();

        Assert.Equal(new TapResult(TapOutcome.BoardedBus, TargetColumn: 2, BusIndex: 0), PuzzleRules.Tap(state, 1, 2, events: events));
        Assert.Equal(new TapResult(TapOutcome.WalkedToSlot, TargetColumn: 1, SlotIndex: 0), PuzzleRules.Tap(state, 2, 1, events: events));
        Assert.Equal(
            ["LeftCell Red (1, 2)", "WalkedRoute Red (0, 2)", "Seated Red bus 0 seat 0", "LeftCell Blue (2, 1)", "WalkedRoute Blue (0, 1)", "TookSlot Blue slot 0"],
            events.Select(e => e.ToString()));
        Assert.StartsWith("R..\nB..\nR..\n", state.ToString());
    }

    [Fact]
    public void Waiting_passengers_board_last_arrived_first_and_only_as_many_as_there_are_seats()
    {
        // Slots 0 and 2 hold Blue (arrived in that order); a Yellow joins in slot 1.
        var state = BoardText.Parse(["YR"], "B.B..", "R1 B3 Y3");
        var events = new List<PuzzleEvent>();
        PuzzleRules.Tap(state, 0, 0, events: events);
        PuzzleRules.Tap(state, 0, 1, events: events);

        Assert.Equal(
            [
                "LeftCell Yellow (0, 0)", "TookSlot Yellow slot 1",
                "LeftCell Red (0, 1)", "Seated Red bus 0 seat 0", "BusDeparted Red bus 0",
                "BusArrived Blue bus 1", "Seated Blue bus 1 seat 0 from slot 2", "Seated Blue bus 1 seat 1 from slot 0",
            ],
            events.Select(e => e.ToString()));
        Assert.Equal(ColorType.Yellow, state.GetSlot(1));
        Assert.Equal(2, state.Seated);
    }

    [Fact]
    public void A_bus_draws_no_more_passengers_than_it_has_seats_and_the_next_bus_takes_the_rest()
    {
        // Three Blue waiting for a Blue bus of two seats: the two latest board, the first one
        // waits for the next Blue bus instead of vanishing without a seat.
        var state = BoardText.Parse(["R"], "BBB..", "R1 B2 B1");
        var events = new List<PuzzleEvent>();
        PuzzleRules.Tap(state, 0, 0, events: events);

        Assert.Equal(
            [
                "LeftCell Red (0, 0)", "Seated Red bus 0 seat 0", "BusDeparted Red bus 0",
                "BusArrived Blue bus 1", "Seated Blue bus 1 seat 0 from slot 2", "Seated Blue bus 1 seat 1 from slot 1", "BusDeparted Blue bus 1",
                "BusArrived Blue bus 2", "Seated Blue bus 2 seat 0 from slot 0", "Won Blue bus 2", "BusDeparted Blue bus 2",
            ],
            events.Select(e => e.ToString()));
        Assert.True(state.HasWon);
        Assert.Equal(5, state.FreeSlotCount);
    }

    [Fact]
    public void The_win_comes_with_the_last_bus_and_taps_afterwards_go_to_slots()
    {
        // Red, Blue, Red of three seats each; the Blue ones wait in slots meanwhile.
        var state = BoardText.Parse(["RRRBBB", "RRRR.."], ".....", "R3 B3 R3");
        PuzzleRules.Tap(state, 0, 3);
        PuzzleRules.Tap(state, 0, 4);
        PuzzleRules.Tap(state, 0, 0);
        PuzzleRules.Tap(state, 0, 1);
        Assert.Equal(0, state.CurrentBusIndex);
        PuzzleRules.Tap(state, 0, 2); // first Red full: Blue comes, takes both waiting
        Assert.Equal((1, 2), (state.CurrentBusIndex, state.Seated));
        PuzzleRules.Tap(state, 0, 5); // Blue full: the second Red comes
        Assert.Equal((2, 0), (state.CurrentBusIndex, state.Seated));
        PuzzleRules.Tap(state, 1, 0);
        PuzzleRules.Tap(state, 1, 1);
        Assert.False(state.HasWon);
        PuzzleRules.Tap(state, 1, 2);
        Assert.True(state.HasWon);

        // The last bus stays the current one, full: a Red passenger now waits in a slot.
        Assert.Equal(new TapResult(TapOutcome.WalkedToSlot, TargetColumn: 3, SlotIndex: 0), PuzzleRules.Tap(state, 1, 3));
        Assert.Equal(2, state.CurrentBusIndex);
    }

    [Fact]
    public void A_won_level_stays_won_when_taps_afterwards_fill_the_slots()
    {
        // The only bus fills at once; the Blue then takes the only slot, which the full Red bus
        // cannot take: the fail condition holds, but the level was won and the panel stays away.
        var state = BoardText.Parse(["RB"], ".", "R1");
        PuzzleRules.Tap(state, 0, 0);
        Assert.True(state.HasWon);

        Assert.Equal(TapOutcome.WalkedToSlot, PuzzleRules.Tap(state, 0, 1).Outcome);
        Assert.True(PuzzleRules.FailConditionHolds(state));
        Assert.False(state.HasFailed);
    }

    [Fact]
    public void A_stale_no_free_slot_result_refuses_route_walks_until_the_next_slot_search()
    {
        // One slot. The Blue passenger takes it and the puzzle fails (the panel does not stop
        // the board). Yellow then walks up, finds no slot and stays on (0, 2): the flag is set.
        var state = BoardText.Parse(["BR.", "..Y", "R.."], ".", "R1 B1 R2");
        PuzzleRules.Tap(state, 0, 0);
        Assert.True(state.HasFailed);
        Assert.Equal(new TapResult(TapOutcome.NoFreeSlot, TargetColumn: 2), PuzzleRules.Tap(state, 1, 2));
        Assert.Equal(ColorType.Yellow, state.GetCell(0, 2));
        Assert.True(state.AllSlotsAreFull);

        // Red boards, Blue's bus takes the waiting Blue: the slot is free and a Red bus waits...
        Assert.Equal(TapOutcome.BoardedBus, PuzzleRules.Tap(state, 0, 1).Outcome);
        Assert.Equal((2, 1), (state.CurrentBusIndex, state.FreeSlotCount));

        // ...yet the outlined Red passenger's walk is refused: the flag is from the last search.
        var outline = new ReachabilityOutline();
        outline.Update(state);
        Assert.True(outline[2, 0].Outlined);
        Assert.Equal(TapOutcome.RouteRefused, PuzzleRules.Tap(state, 2, 0).Outcome);

        // A top-row tap runs a slot search and clears it.
        Assert.Equal(TapOutcome.WalkedToSlot, PuzzleRules.Tap(state, 0, 2).Outcome);
        Assert.Equal(TapOutcome.BoardedBus, PuzzleRules.Tap(state, 2, 0).Outcome);
    }

    [Fact]
    public void A_top_row_passenger_stays_when_no_slot_is_free()
    {
        var state = BoardText.Parse(["BY"], ".", "R1");
        PuzzleRules.Tap(state, 0, 0);

        Assert.Equal(new TapResult(TapOutcome.NoFreeSlot), PuzzleRules.Tap(state, 0, 1));
        Assert.True(state.IsOccupied(0, 1));
        Assert.True(state.AllSlotsAreFull);
    }

    [Theory]
    [InlineData("", true)] // no slots at all
    [InlineData("R", false)] // the waiting Red boards the Red bus at once
    [InlineData("B", true)]
    public void The_fail_check_runs_at_the_start(string slots, bool failed)
    {
        var state = BoardText.Parse(["R"], slots, "R2");

        Assert.Equal(failed, state.HasFailed);
    }

    [Fact]
    public void Feeders_fill_their_free_cell_on_each_press_and_can_block_a_way_out()
    {
        var state = BoardText.Parse([".", "R"], "..", "R3", "B@0,0");
        var outline = new ReachabilityOutline();
        outline.Update(state);
        Assert.True(outline[1, 0].Outlined);

        var events = new List<PuzzleEvent>();
        Assert.Equal(1, PuzzleRules.PressFeeders(state, events));
        Assert.Equal(0, PuzzleRules.PressFeeders(state, events)); // the cell is taken now
        Assert.Equal(["PassengerCreated Blue (0, 0)"], events.Select(e => e.ToString()));

        // The Red passenger was reachable a moment ago; the refill walls it in.
        outline.Update(state);
        Assert.False(outline[1, 0].Outlined);
        Assert.Equal(TapOutcome.NoRoute, PuzzleRules.Tap(state, 1, 0).Outcome);

        PuzzleRules.Tap(state, 0, 0); // Blue to a slot
        Assert.Equal(TapOutcome.BoardedBus, PuzzleRules.Tap(state, 1, 0).Outcome);
    }

    [Theory]
    [InlineData(new[] { "RX" }, "..", "R3", "", "board row 0, column 1: 'X' is not a colour letter")]
    [InlineData(new[] { "RR", "R" }, "..", "R3", "", "row 1 has 1 cells; row 0 has 2")]
    [InlineData(new[] { "R" }, "..", "", "", "bus queue is empty")]
    [InlineData(new[] { "R" }, "..", "R0", "", "Bus 0 (Red) has capacity 0")]
    [InlineData(new[] { "R" }, "..", "R3 Bx", "", "Bus 1 (\"Bx\"): \"x\" is not a capacity")]
    [InlineData(new[] { "R" }, "..", "R3", "B@3,0", "Feeder 0 is at (3, 0), outside the 1 × 1 board")]
    [InlineData(new[] { "R" }, "..", "R3", "B@0,0 R@0,0", "Feeders 0 and 1 share cell (0, 0)")]
    [InlineData(new[] { "R" }, "..", "R3", "B0,0", "feeder 0 (\"B0,0\"): expected letter@row,column")]
    public void Bad_level_data_is_rejected_with_a_message_naming_the_place(string[] board, string slots, string buses, string feeders, string message)
    {
        var error = Assert.ThrowsAny<Exception>(() => BoardText.Parse(board, slots, buses, feeders));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_bus_needs_a_seat_for_every_place()
    {
        var error = Assert.Throws<ArgumentException>(() =>
            BoardState.Create(new ColorType?[1, 1], 1, [new QueuedBus(ColorType.Red, 3, 2)]));

        Assert.Contains("Bus 0 (Red) has 2 seats for capacity 3", error.Message);
    }
}
