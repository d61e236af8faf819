using Busway.Game.Puzzle.Controllers;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Puzzle.Controllers;

public class BusQueueTests
{
    [Fact]
    public void A_Red_Blue_Red_queue_is_won_when_the_second_Red_is_full_and_the_panel_pops_up_half_a_second_later()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RRR", "BBB", "RRR"], "R3 B3 R3"));
        var buses = game.Buses.busesPrefabs;
        game.Settle();

        game.Tap(0, 0);
        game.Tap(0, 1);
        game.Tap(0, 2);
        var first = buses[0].GetComponent<Bus>()!;
        Assert.True(game.Host.StepUntil(() => first.IsFull, 5));

        // The full bus leaves in the same frame as the Blue one sets off toward the stop.
        Assert.Same(buses[1], game.Buses.currentBus);
        Assert.False(game.Buses.iscurrentBusReachedDestination);
        Assert.Equal(game.Buses.Transform.Position, buses[1].Transform.Position);
        Assert.Equal(["seats[0]", "seats[1]", "seats[2]"], SeatedIn(first));

        game.Settle();
        foreach (var row in new[] { 1, 2 })
        {
            for (var c = 0; c < 3; c++)
            {
                game.Tap(row, c);
            }

            game.Settle();
        }

        Assert.True(game.Buses.isLevelCompleted);
        var won = game.Engine.Clock.Time;
        Assert.True(game.Engine.Cameras.Main!.GetComponentInChildren<ParticleBurst>()!.LiveCount > 0);
        Assert.True(game.Host.StepUntil(() => game.Level.CompletePanel.ActiveSelf, 2));
        Assert.InRange(game.Engine.Clock.Time - won, 0.5f - 0.02f, 0.5f + 0.02f);
        Assert.Same(buses[2], game.Buses.currentBus); // the last bus stays current
    }

    [Fact]
    public void Waiting_passengers_of_the_bus_colour_set_off_together_the_last_to_arrive_first()
    {
        // The Blue bus takes one; meanwhile two Reds and a Yellow wait in slots for the Red bus.
        var game = PuzzleGame.Start(TestLevels.FromRows(["RYRB"], "B1 R3 Y1"));
        game.Settle();
        game.Tap(0, 0);
        game.Settle();
        game.Tap(0, 1);
        game.Settle();
        game.Tap(0, 2);
        game.Settle();
        var firstRed = game.Grid.busLineSlots[0].insideCharacterAi!;
        var lastRed = game.Grid.busLineSlots[2].insideCharacterAi!;

        game.Tap(0, 3);
        Assert.True(game.Host.StepUntil(() => firstRed.IsWalking || lastRed.IsWalking, 10));

        Assert.True(firstRed.IsWalking && lastRed.IsWalking);
        Assert.DoesNotContain(game.Grid.busLineSlots[1].insideCharacterAi!.SceneObject, new[] { firstRed.SceneObject, lastRed.SceneObject });
        game.Settle();
        var red = game.Buses.busesPrefabs[1].GetComponent<Bus>()!;
        Assert.Same(red.seats[0], lastRed.Transform.Parent);
        Assert.Same(red.seats[1], firstRed.Transform.Parent);
        Assert.True(game.Grid.busLineSlots[1].isOccupied); // the Yellow still waits
        Assert.False(game.Grid.busLineSlots[0].isOccupied);
        Assert.Null(firstRed.currentSlot);
    }

    [Fact]
    public void A_passenger_still_walking_to_its_slot_is_not_boarded_until_it_stands_there()
    {
        // The Red's route walk ends while its bus is still driving in, so it heads for a slot;
        // the bus reaches the stop before the Red reaches the slot.
        var game = PuzzleGame.Start(TestLevels.FromRows(["..", "R."], "R1"));
        var red = game.PassengerAt(1, 0)!;
        game.Tap(1, 0);
        Assert.True(game.Host.StepUntil(() => game.Grid.busLineSlots[0].isOccupied, 2));
        Assert.True(game.Host.StepUntil(() => game.Buses.iscurrentBusReachedDestination, 2));
        game.Host.Step();

        Assert.True(red.IsWalking);
        Assert.Empty(game.Level.Line.waitingCharacters);
        Assert.Equal(0, game.Buses.CurrentBusScript!.Reserved + game.Buses.CurrentBusScript.Passengers);

        game.Settle();
        Assert.True(red.IsSeated);
        Assert.True(game.Buses.isLevelCompleted);
    }

    [Fact]
    public void A_passenger_that_sets_off_holds_a_seat_so_more_passengers_than_seats_never_walk_to_a_bus()
    {
        // Three Reds tapped at once for a bus with two seats: the third cannot be promised a seat
        // and takes a slot instead, and the next Red bus picks it up.
        var game = PuzzleGame.Start(TestLevels.FromRows(["RRR"], "R2 R1"));
        game.Settle();

        game.Tap(0, 0);
        game.Tap(0, 1);
        game.Tap(0, 2);

        var bus = game.Buses.busesPrefabs[0].GetComponent<Bus>()!;
        Assert.Equal(2, bus.Reserved);
        Assert.True(game.Grid.busLineSlots[0].isOccupied);
        game.Host.StepSeconds(8);

        Assert.True(game.Buses.isLevelCompleted);
        Assert.Equal(2, bus.Passengers);
        Assert.Equal(1, game.Buses.busesPrefabs[1].GetComponent<Bus>()!.Passengers);
        Assert.Equal(3, game.Engine.FindObjectsOfType<CharacterAi>().Count(a => a.IsSeated));
    }

    [Fact]
    public void More_waiting_passengers_than_free_seats_leave_the_rest_waiting_in_their_slots()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RRRB"], "B1 R2 R1"));
        game.Settle();
        for (var c = 0; c < 3; c++)
        {
            game.Tap(0, c);
        }

        game.Settle();
        game.Tap(0, 3); // the Blue leaves; the Red bus with two seats comes for three waiting Reds
        Assert.True(game.Host.StepUntil(() => game.Buses.busesPrefabs[1].GetComponent<Bus>()!.Reserved == 2, 10));
        game.Host.Step(5);
        Assert.Single(game.Level.Line.waitingCharacters);

        game.Host.StepSeconds(8);
        Assert.True(game.Buses.isLevelCompleted);
        Assert.Empty(game.Level.Line.waitingCharacters);
        Assert.All(game.Grid.busLineSlots, s => Assert.False(s.isOccupied));
    }

    [Fact]
    public void After_the_last_bus_is_full_taps_of_its_colour_go_to_the_slots()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RR"], "R1"));
        game.Settle();
        game.Tap(0, 0);
        Assert.True(game.Host.StepUntil(() => game.Buses.isLevelCompleted, 5));

        game.Tap(0, 1);

        Assert.True(game.Grid.busLineSlots[0].isOccupied);
        Assert.Same(game.Buses.busesPrefabs[0], game.Buses.currentBus);
    }

    private static List<string> SeatedIn(Bus bus) =>
        [.. Enumerable.Range(0, bus.seats.Length).Where(i => bus.seats[i].ChildCount > 0).Select(i => $"seats[{i}]")];
}
