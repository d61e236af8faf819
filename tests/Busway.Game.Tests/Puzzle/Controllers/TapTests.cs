/*
 * Checks what a tap leads to: a log line and no movement, a wait for the bus, a walk to it, or a
 * move to a slot. Each test starts a level through PuzzleGame and taps through camera, ray cast
 * and controller. Whether Settle runs before the tap matters, because a matching passenger is
 * handled differently while the bus is still driving in.
 */
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Puzzle.Controllers;

public class TapTests
{
    [Theory]
    [InlineData(0, 2, "No CharacterAi in touched GridPart.")]
    [InlineData(2, 1, "No reachable top row GridPart found.")] // walled in by the row above and its sides
    public void A_tap_that_cannot_move_anyone_is_logged_and_changes_nothing(int row, int column, string line)
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB.", "BYB", "YGY"], "R3"));
        game.Settle();

        game.Tap(row, column);

        Assert.Equal(1, game.Count(line));
        Assert.Equal(0, game.Engine.FindObjectsOfType<CharacterAi>().Count(a => a.IsWalking));
        Assert.False(game.Grid.popSoundAudio!.IsPlaying);
        // Only this case taps a passenger; the other taps an empty cell, where there is nobody to
        // carry the burst.
        if (row == 2)
        {
            // The refusal burst is the first effect on the passenger, and it plays.
            Assert.True(game.PassengerAt(2, 1)!.GetComponentInChildren<ParticleBurst>()!.LiveCount > 0);
        }
    }

    [Fact]
    public void Taps_off_the_board_and_on_the_cell_layer_without_a_cell_find_no_cell()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1"));
        game.Settle();

        game.Host.TapScreen(new System.Numerics.Vector2(640f, 10f)); // the sky
        var decoy = game.Engine.Create("Decoy", game.Level.Transform);
        // Sharing the cell's layer lets the tap's ray hit the slab first. It has no GridPart, so
        // the tap logs the same line as the sky and never reaches the Red beneath, giving two
        // lines in all.
        decoy.Layer = game.Cell(0, 0).SceneObject.Layer;
        decoy.Transform.Position = game.Cell(0, 0).Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
        decoy.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(2f, 0.2f, 2f) }); // a slab over the cell
        game.Tap(0, 0);

        Assert.Equal(2, game.Count("No GridPart touched."));
        Assert.NotNull(game.PassengerAt(0, 0));
    }

    [Fact]
    public void While_selection_is_prevented_every_tap_is_logged_and_nothing_moves()
    {
        // The Red at (0, 0) matches the first bus and could otherwise board, while the one at (1,
        // 1) is boxed in. Both must give the same line.
        var data = TestLevels.FromRows(["RB", "BR"], "R2 B2");
        data.PreventSelection = true;
        var game = PuzzleGame.Start(data);
        game.Settle();

        game.Tap(0, 0);
        game.Tap(1, 1);

        Assert.Equal(2, game.Count("Selection prevented."));
        Assert.NotNull(game.PassengerAt(0, 0));
        Assert.NotNull(game.PassengerAt(1, 1));
    }

    [Fact]
    public void A_matching_top_row_passenger_waits_for_the_bus_to_stop_then_walks_to_it()
    {
        // Start runs a single frame and Settle is left out on purpose, so the first tap comes
        // while the bus is still driving in.
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB"], "R1 B1"));
        Assert.False(game.Buses.iscurrentBusReachedDestination);

        game.Tap(0, 0);

        Assert.False(game.PassengerAt(0, 0)!.IsWalking);
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("No ", StringComparison.Ordinal));
        game.Settle();
        game.Tap(0, 0);
        Assert.True(game.PassengerAt(0, 0)!.IsWalking); // the cell keeps it until it reaches the bus
        game.Settle();
        Assert.Null(game.PassengerAt(0, 0));
        Assert.Equal(1, game.Buses.busesPrefabs[0].GetComponent<Bus>()!.Passengers);
    }

    [Fact]
    public void A_second_tap_on_a_passenger_already_walking_to_the_bus_is_ignored()
    {
        // The second one-seat Red bus and the free slots are there to expose a repeated tap: if it
        // counted, the passenger could show up in either.
        var game = PuzzleGame.Start(TestLevels.FromRows(["RR"], "R1 R1"));
        game.Settle();

        game.Tap(0, 0);
        game.Tap(0, 0);
        game.Settle();

        var first = game.Buses.busesPrefabs[0].GetComponent<Bus>()!;
        Assert.Equal(1, first.Passengers);
        Assert.All(game.Grid.busLineSlots, s => Assert.False(s.isOccupied));
        Assert.Equal(0, game.Buses.busesPrefabs[1].GetComponent<Bus>()!.Passengers);
    }

    [Fact]
    public void A_top_row_passenger_that_does_not_match_takes_the_first_free_slot_with_the_pop_sound()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["BR"], "R1 B1"));
        game.Settle();

        game.Tap(0, 0);

        Assert.True(game.Grid.popSoundAudio!.IsPlaying);
        // The cell is already free straight after the tap, unlike that of a passenger bound for
        // the bus, which keeps its cell until it arrives.
        Assert.Null(game.PassengerAt(0, 0));
        Assert.True(game.Grid.busLineSlots[0].isOccupied);
        Assert.Equal(ColorType.Blue, game.Grid.busLineSlots[0].insideCharacterAi!.ColorType);
    }
}
