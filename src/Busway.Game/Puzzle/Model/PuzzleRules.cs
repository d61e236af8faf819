using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// What a tap does to the puzzle, with every walk and bus drive it starts played out to the
/// end before the next input. The order of events is the game's; only the waiting is left out.
/// </summary>
/// <remarks>
/// One deliberate difference from the controllers as first written: a bus's seats are counted
/// when passengers set off for it, not when they sit down. Counting only seated passengers
/// lets more passengers walk to a bus than it has seats; the extra ones vanish without a seat
/// and keep their waiting slot taken for good. Here a bus never draws more passengers from
/// the slots than it has free seats.
/// </remarks>
public static class PuzzleRules
{
    /// <summary>Handles one tap on cell (<paramref name="row"/>, <paramref name="column"/>).</summary>
    /// <param name="outline">A cache to reuse for the route decision; a scratch one is used when null.</param>
    /// <param name="events">Receives the events in order, when given.</param>
    /// <remarks>
    /// Taps keep working after a win or a fail, as they do under the game's panels; the flags
    /// <see cref="BoardState.HasWon"/> and <see cref="BoardState.HasFailed"/> only ever turn on.
    /// The cells of a route walk are not worked out here (nothing depends on them); a caller that
    /// animates the walk asks <see cref="ReachabilityOutline.RouteFor"/> before the tap.
    /// </remarks>
    public static TapResult Tap(BoardState state, int row, int column, ReachabilityOutline? outline = null, List<PuzzleEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.PreventSelection)
        {
            return new TapResult(TapOutcome.SelectionPrevented);
        }

        if (!state.Contains(row, column))
        {
            return new TapResult(TapOutcome.NoCell);
        }

        if (!state.IsOccupied(row, column))
        {
            return new TapResult(TapOutcome.NoPassenger);
        }

        var target = -1;
        if (row != 0)
        {
            outline ??= new ReachabilityOutline();
            outline.Update(state);
            target = outline[row, column].TargetColumn;
            if (target < 0)
            {
                return new TapResult(TapOutcome.NoRoute);
            }
        }

        return TapReachable(state, row, column, target, events);
    }

    /// <summary>Applies a move from a solver or a recorded sequence.</summary>
    /// <returns>The tap's result; null for a press of the feeders.</returns>
    public static TapResult? Apply(BoardState state, PuzzleMove move, ReachabilityOutline? outline = null, List<PuzzleEvent>? events = null)
    {
        if (move.Kind == PuzzleMoveKind.PressFeeders)
        {
            PressFeeders(state, events);
            return null;
        }

        return Tap(state, move.Row, move.Column, outline, events);
    }

    /// <summary>
    /// The Space key: each feeder creates a passenger of its colour in its cell when the cell is
    /// free (a second feeder on the same cell then finds it taken). Feeders work whatever the
    /// puzzle's state, as the pipe does.
    /// </summary>
    /// <returns>How many passengers were created.</returns>
    public static int PressFeeders(BoardState state, List<PuzzleEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        var created = 0;
        foreach (var feeder in state.Feeders)
        {
            if (!state.IsOccupied(feeder.Row, feeder.Column))
            {
                state.SetCell(feeder.Row, feeder.Column, feeder.Color);
                events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.PassengerCreated, feeder.Color, feeder.Row, feeder.Column));
                created++;
            }
        }

        return created;
    }

    /// <summary>
    /// The fail check's condition: every slot taken and none of the waiting passengers has the
    /// current bus's colour. With no slots at all it holds from the start.
    /// </summary>
    public static bool FailConditionHolds(BoardState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var busColour = (sbyte)state.CurrentBus.Color;
        foreach (var slot in state.SlotSpan)
        {
            if (slot == BoardState.Empty || slot == busColour)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first bus of the queue reaches the stop; the puzzle's first fail check follows.</summary>
    internal static void Begin(BoardState state)
    {
        BusArrives(state, null);
        RunFailCheck(state, null);
    }

    /// <summary>
    /// A tap on a passenger that can move: from the top row (<paramref name="target"/> −1), or
    /// along a route to top-row column <paramref name="target"/>.
    /// </summary>
    internal static TapResult TapReachable(BoardState state, int row, int column, int target, List<PuzzleEvent>? events)
    {
        var colour = state.GetCell(row, column)!.Value;
        TapResult result;
        if (target < 0)
        {
            result = TapInTopRow(state, row, column, colour, events);
        }
        else
        {
            if (state.AllSlotsAreFull)
            {
                return new TapResult(TapOutcome.RouteRefused);
            }

            result = RouteWalk(state, row, column, target, colour, events);
        }

        RunFailCheck(state, events);
        return result;
    }

    private static TapResult TapInTopRow(BoardState state, int row, int column, ColorType colour, List<PuzzleEvent>? events)
    {
        // With every walk finished the current bus is always at its stop, so a matching tap is
        // never the "bus still driving in" no-op here.
        if (colour == state.CurrentBus.Color && state.CurrentBusHasFreeSeat)
        {
            var bus = state.CurrentBusIndex;
            state.ClearCell(row, column);
            events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.LeftCell, colour, row, column));
            Seat(state, colour, -1, events);
            return new TapResult(TapOutcome.BoardedBus, BusIndex: bus);
        }

        var slot = FindAvailableBusLineSlot(state);
        if (slot < 0)
        {
            return new TapResult(TapOutcome.NoFreeSlot);
        }

        state.ClearCell(row, column);
        events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.LeftCell, colour, row, column));
        EnterSlot(state, slot, colour, events);
        return new TapResult(TapOutcome.WalkedToSlot, SlotIndex: slot);
    }

    private static TapResult RouteWalk(BoardState state, int row, int column, int target, ColorType colour, List<PuzzleEvent>? events)
    {
        state.ClearCell(row, column);
        events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.LeftCell, colour, row, column));
        events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.WalkedRoute, colour, 0, target));

        TapResult result;
        if (colour == state.CurrentBus.Color && state.CurrentBusHasFreeSeat)
        {
            var bus = state.CurrentBusIndex;
            Seat(state, colour, -1, events);
            result = new TapResult(TapOutcome.BoardedBus, target, BusIndex: bus);
        }
        else
        {
            var slot = FindAvailableBusLineSlot(state);
            if (slot < 0)
            {
                // Nothing else moved while it walked, so its top-row cell is still free.
                state.SetCell(0, target, colour);
                events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.StoppedOnTopRow, colour, 0, target));
                result = new TapResult(TapOutcome.NoFreeSlot, target);
            }
            else
            {
                EnterSlot(state, slot, colour, events);
                result = new TapResult(TapOutcome.WalkedToSlot, target, slot);
            }
        }

        state.PreventSelection = false;
        return result;
    }

    /// <summary>The first free slot in list order; records in the flag whether there was one.</summary>
    private static int FindAvailableBusLineSlot(BoardState state)
    {
        var slots = state.SlotSpan;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] == BoardState.Empty)
            {
                state.AllSlotsAreFull = false;
                return i;
            }
        }

        state.AllSlotsAreFull = true;
        return -1;
    }

    private static void EnterSlot(BoardState state, int slot, ColorType colour, List<PuzzleEvent>? events)
    {
        state.PlaceInSlot(slot, colour);
        events?.Add(PuzzleEvent.InSlot(colour, slot));

        // Boarding from the slots runs every frame at the stop; it only finds this passenger
        // when the bus can take it, which a settled state allows only once the queue is done
        // (and then the bus is full). Kept for the general case.
        BoardFromSlots(state, events);
    }

    /// <summary>
    /// The waiting passengers of the bus's colour set off, the last to arrive first, as many as
    /// the bus has free seats, and are seated in that order.
    /// </summary>
    private static void BoardFromSlots(BoardState state, List<PuzzleEvent>? events)
    {
        var free = state.CurrentBus.Capacity - state.Seated;
        if (free <= 0)
        {
            return;
        }

        var busColour = (sbyte)state.CurrentBus.Color;
        var slots = state.SlotSpan;
        Span<int> boarding = stackalloc int[Math.Min(free, slots.Length)];
        var picked = 0;
        var lastPickedArrival = int.MaxValue;
        while (picked < boarding.Length)
        {
            var best = -1;
            var bestArrival = 0;
            for (var i = 0; i < slots.Length; i++)
            {
                var arrival = state.SlotArrival(i);
                if (slots[i] == busColour && arrival < lastPickedArrival && arrival > bestArrival)
                {
                    best = i;
                    bestArrival = arrival;
                }
            }

            if (best < 0)
            {
                break;
            }

            boarding[picked++] = best;
            lastPickedArrival = bestArrival;
        }

        var colour = state.CurrentBus.Color;
        for (var i = 0; i < picked; i++)
        {
            // The slot is free again when its passenger is seated; the last seat can send the
            // bus off, and the next one only boards after it has driven in, so free it first.
            state.FreeSlot(boarding[i]);
            Seat(state, colour, boarding[i], events);
        }
    }

    private static void Seat(BoardState state, ColorType colour, int fromSlot, List<PuzzleEvent>? events)
    {
        var bus = state.CurrentBusIndex;
        events?.Add(PuzzleEvent.SeatTaken(colour, bus, state.Seated, fromSlot));
        state.Seated++;
        if (state.Seated < state.CurrentBus.Capacity)
        {
            return;
        }

        var last = bus == state.Buses.Count - 1;
        if (last && !state.HasWon)
        {
            state.HasWon = true;
            events?.Add(PuzzleEvent.OfBus(PuzzleEventKind.Won, colour, bus));
        }

        events?.Add(PuzzleEvent.OfBus(PuzzleEventKind.BusDeparted, colour, bus));
        if (!last)
        {
            // The current bus stays the last one once the queue is used up.
            state.CurrentBusIndex++;
            state.Seated = 0;
            BusArrives(state, events);
        }
    }

    private static void BusArrives(BoardState state, List<PuzzleEvent>? events)
    {
        events?.Add(PuzzleEvent.OfBus(PuzzleEventKind.BusArrived, state.CurrentBus.Color, state.CurrentBusIndex));
        BoardFromSlots(state, events);
    }

    private static void RunFailCheck(BoardState state, List<PuzzleEvent>? events)
    {
        if (!state.HasFailed && FailConditionHolds(state))
        {
            state.HasFailed = true;
            events?.Add(new PuzzleEvent(PuzzleEventKind.Failed, state.CurrentBus.Color, new CellPosition(-1, -1), -1, state.CurrentBusIndex, -1));
        }
    }
}
