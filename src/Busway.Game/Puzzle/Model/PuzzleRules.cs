using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// What a tap does to the puzzle, with every walk and bus drive it starts played out to the
/// end before the next input. The order of events is the game's; only the waiting is left out.
/// Every choice along the way is <see cref="PuzzleDecisions"/>', the same the level's
/// controllers make as the walks really happen.
/// </summary>
/// <remarks>
/// As in the level, a bus's seats are counted when passengers set off for it, not when they
/// sit down, so a bus never draws more passengers from the slots than it has free seats.
/// </remarks>
public static class PuzzleRules
{
    /// <summary>Handles one tap on cell (<paramref name="row"/>, <paramref name="column"/>).</summary>
    /// <param name="outline">A cache to reuse for the route decision; a scratch one is used when null.</param>
    /// <param name="events">Receives the events in order, when given.</param>
    /// <remarks>
    /// Taps keep working after a win or a fail, as they do under the game's panels; the flags
    /// <see cref="BoardState.HasWon"/> and <see cref="BoardState.HasFailed"/> only ever turn on,
    /// and a won level never fails.
    /// The cells of a route walk are not worked out here (nothing depends on them); a caller that
    /// animates the walk asks <see cref="ReachabilityOutline.RouteFor"/> before the tap.
    /// </remarks>
    public static TapResult Tap(BoardState state, int row, int column, ReachabilityOutline? outline = null, List<PuzzleEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (row != 0)
        {
            outline ??= new ReachabilityOutline();
        }

        var tap = new SettledTap(state, row, column, outline);
        return PuzzleDecisions.DecideTap(tap) switch
        {
            TapStep.SelectionPrevented => new TapResult(TapOutcome.SelectionPrevented),
            TapStep.NoCell => new TapResult(TapOutcome.NoCell),
            TapStep.NoPassenger => new TapResult(TapOutcome.NoPassenger),
            TapStep.NoRoute => new TapResult(TapOutcome.NoRoute),
            TapStep.WalkRoute => TapReachable(state, row, column, tap.TargetColumn, events),
            TapStep.WalkToBus or TapStep.WalkToSlot => TapReachable(state, row, column, -1, events),

            // Nobody walks in a settled state and the bus is always at its stop.
            var step => throw new InvalidOperationException($"A tap on a settled board cannot come to {step}."),
        };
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
        return PuzzleDecisions.FailConditionHolds(new SettledSlots(state));
    }

    /// <summary>The current bus has <paramref name="colour"/> and a seat left.</summary>
    internal static bool CurrentBusTakes(BoardState state, ColorType colour) =>
        colour == state.CurrentBus.Color && state.CurrentBusHasFreeSeat;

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
            result = PuzzleDecisions.DecideTopRowTap(CurrentBusTakes(state, colour), currentBusAtStop: true) == TapStep.WalkToBus
                ? BoardFromTopRow(state, row, column, colour, events)
                : TopRowToSlot(state, row, column, colour, events);
        }
        else
        {
            if (!PuzzleDecisions.RouteWalkStarts(hasRoute: true, state.AllSlotsAreFull))
            {
                return new TapResult(TapOutcome.RouteRefused);
            }

            result = RouteWalk(state, row, column, target, colour, events);
        }

        RunFailCheck(state, events);
        return result;
    }

    private static TapResult BoardFromTopRow(BoardState state, int row, int column, ColorType colour, List<PuzzleEvent>? events)
    {
        var bus = state.CurrentBusIndex;
        state.ClearCell(row, column);
        events?.Add(PuzzleEvent.AtCell(PuzzleEventKind.LeftCell, colour, row, column));
        Seat(state, colour, -1, events);
        return new TapResult(TapOutcome.BoardedBus, BusIndex: bus);
    }

    private static TapResult TopRowToSlot(BoardState state, int row, int column, ColorType colour, List<PuzzleEvent>? events)
    {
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
        if (PuzzleDecisions.BoardsAfterRouteWalk(CurrentBusTakes(state, colour), currentBusAtStop: true))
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
        var slot = PuzzleDecisions.FindAvailableBusLineSlot(new SettledSlots(state), out var allSlotsAreFull);
        state.AllSlotsAreFull = allSlotsAreFull;
        return slot;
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

        var slots = state.SlotSpan;
        Span<int> order = stackalloc int[slots.Length];
        var waiting = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] == BoardState.Empty)
            {
                continue;
            }

            // Insertion by arrival stamp: the slots are few.
            var at = waiting++;
            while (at > 0 && state.SlotArrival(order[at - 1]) > state.SlotArrival(i))
            {
                order[at] = order[at - 1];
                at--;
            }

            order[at] = i;
        }

        Span<int> picked = stackalloc int[Math.Min(free, waiting)];
        var count = PuzzleDecisions.PickBoarders(new SettledLine(state, order[..waiting]), free, picked);
        var colour = state.CurrentBus.Color;
        for (var i = 0; i < count; i++)
        {
            // The slot is free again when its passenger is seated; the last seat can send the
            // bus off, and the next one only boards after it has driven in, so free it first.
            var slot = order[picked[i]];
            state.FreeSlot(slot);
            Seat(state, colour, slot, events);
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
        if (PuzzleDecisions.FilledBusWins(last, state.HasWon))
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
        if (!state.HasFailed && PuzzleDecisions.FailCheckFires(new SettledSlots(state), state.HasWon))
        {
            state.HasFailed = true;
            events?.Add(new PuzzleEvent(PuzzleEventKind.Failed, state.CurrentBus.Color, new CellPosition(-1, -1), -1, state.CurrentBusIndex, -1));
        }
    }
}
