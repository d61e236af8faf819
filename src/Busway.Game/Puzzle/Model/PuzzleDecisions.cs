namespace Busway.Game.Puzzle.Model;

/// <summary>
/// The rules of the puzzle, each decided here once: what a tap sets going, whether a route walk
/// starts and where it ends, which waiting slot a passenger takes, when the level has failed,
/// which waiting passengers board, and when a full bus wins the level. The level's controllers
/// apply these decisions to the scene objects as things happen; <see cref="PuzzleRules"/>
/// applies them to a <see cref="BoardState"/> with every walk played out at once.
/// </summary>
/// <remarks>
/// The facts come in through small views (<see cref="ITapFacts"/>, <see cref="IWaitingSlots"/>,
/// <see cref="IWaitingLine"/>) that each side implements as a struct over its own state, so the
/// solver's loop pays no allocation for them.
/// </remarks>
public static class PuzzleDecisions
{
    /// <summary>What a tap sets going.</summary>
    public static TapStep DecideTap<TFacts>(TFacts tap)
        where TFacts : ITapFacts
    {
        if (tap.SelectionPrevented)
        {
            return TapStep.SelectionPrevented;
        }

        if (!tap.HitsCell)
        {
            return TapStep.NoCell;
        }

        if (!tap.HasPassenger)
        {
            return TapStep.NoPassenger;
        }

        if (tap.PassengerIsWalking)
        {
            return TapStep.AlreadyWalking;
        }

        if (tap.InTopRow)
        {
            return DecideTopRowTap(tap.CurrentBusTakesPassenger, tap.CurrentBusAtStop);
        }

        return tap.HasWayOut ? TapStep.WalkRoute : TapStep.NoRoute;
    }

    /// <summary>
    /// A passenger in the top row boards the current bus when the bus takes it, but only once
    /// the bus has stopped (until then the tap does nothing at all); any other goes to a slot.
    /// </summary>
    public static TapStep DecideTopRowTap(bool currentBusTakesPassenger, bool currentBusAtStop)
    {
        if (!currentBusTakesPassenger)
        {
            return TapStep.WalkToSlot;
        }

        return currentBusAtStop ? TapStep.WalkToBus : TapStep.WaitForBus;
    }

    /// <summary>
    /// A route walk starts when there is a route and the last slot search found a free slot:
    /// the flag is not worked out again, so a walk after a failed search is refused even when a
    /// slot has come free since.
    /// </summary>
    public static bool RouteWalkStarts(bool hasRoute, bool allSlotsAreFull) => hasRoute && !allSlotsAreFull;

    /// <summary>At the end of a route walk the passenger boards when the bus at the stop takes it; otherwise it goes on to a slot.</summary>
    public static bool BoardsAfterRouteWalk(bool currentBusTakesPassenger, bool currentBusAtStop) =>
        currentBusTakesPassenger && currentBusAtStop;

    /// <summary>The first free slot in list order, or −1; <paramref name="allSlotsAreFull"/> is what the puzzle keeps of the search.</summary>
    public static int FindAvailableBusLineSlot<TSlots>(TSlots slots, out bool allSlotsAreFull)
        where TSlots : IWaitingSlots
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (!slots.IsTaken(i))
            {
                allSlotsAreFull = false;
                return i;
            }
        }

        allSlotsAreFull = true;
        return -1;
    }

    /// <summary>
    /// The fail condition: every slot taken, and none by a passenger of the current bus's
    /// colour. A slot counts as taken from the moment a passenger is sent to it, so the level
    /// can fail while the last passenger is still on its way. With no slots it holds at once.
    /// </summary>
    public static bool FailConditionHolds<TSlots>(TSlots slots)
        where TSlots : IWaitingSlots
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (!slots.IsTaken(i) || slots.HoldsCurrentBusColour(i))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The fail check fires on the fail condition, except once the level is won: a won level stays won.</summary>
    public static bool FailCheckFires<TSlots>(TSlots slots, bool levelWon)
        where TSlots : IWaitingSlots => !levelWon && FailConditionHolds(slots);

    /// <summary>
    /// Which waiting passengers set off for the bus at the stop: those of its colour, the last
    /// to arrive first, as many as it has seats free (a seat is promised when a passenger sets
    /// off, so no more walk to a bus than it can seat).
    /// </summary>
    /// <param name="picked">Receives indices into the arrival order, highest first.</param>
    /// <returns>How many were picked.</returns>
    public static int PickBoarders<TLine>(TLine line, int freeSeats, Span<int> picked)
        where TLine : IWaitingLine, allows ref struct
    {
        var count = 0;
        for (var i = line.Count - 1; i >= 0 && count < freeSeats && count < picked.Length; i--)
        {
            if (line.MatchesCurrentBus(i))
            {
                picked[count++] = i;
            }
        }

        return count;
    }

    /// <summary>A bus that has just taken its last seat wins the level when it is the last of the queue and the level is not won yet.</summary>
    public static bool FilledBusWins(bool lastOfQueue, bool levelWon) => lastOfQueue && !levelWon;
}
