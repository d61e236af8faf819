using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Model;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// How long a sequence of taps takes in the game when each one is left to settle before the
/// next: the route walk at the passengers' walking speed, the one-second walk to a slot or a
/// bus, and every bus drive the seats set off (with the slot passengers' walk when a bus
/// arrives to take them). Used for the waits of a solution script and to check that a
/// level's countdown leaves time for its winning taps.
/// </summary>
public static class LevelPlayTime
{
    /// <summary>The walk from the top row to a slot or a bus, and from a slot to the bus.</summary>
    public const double StepWalkSeconds = 1.0;

    /// <summary>Per move: the tap's own frames and the frame the last walk ends in (at 60 frames a second).</summary>
    public const double FrameSlackSeconds = 1.0 / 30.0;

    /// <summary>The complete panel appears this long after the last seat is taken.</summary>
    public const double WinPanelDelaySeconds = 0.5;

    /// <summary>Times each move from <paramref name="start"/>; the state itself is left as it was.</summary>
    public static IReadOnlyList<TimedMove> Time(BoardState start, IReadOnlyList<PuzzleMove> moves, float cellDistance, float moveDuration)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(moves);
        var state = start.Clone();
        var outline = new ReachabilityOutline();
        var events = new List<PuzzleEvent>();
        var timed = new List<TimedMove>(moves.Count);
        foreach (var move in moves)
        {
            events.Clear();
            if (move.Kind == PuzzleMoveKind.PressFeeders)
            {
                PuzzleRules.PressFeeders(state, events);
                timed.Add(new TimedMove(move, FrameSlackSeconds, 0));
                continue;
            }

            var routeCells = 0;
            if (move.Row > 0 && state.Contains(move.Row, move.Column))
            {
                outline.Update(state);
                routeCells = outline[move.Row, move.Column].RouteCells;
            }

            var result = PuzzleRules.Tap(state, move.Row, move.Column, outline, events);
            var seconds = FrameSlackSeconds + (routeCells > 1 ? (routeCells - 1) * cellDistance / ManagerGrid.SPEED_MOVE_DOPATH : 0.0);
            if (result.Outcome is TapOutcome.BoardedBus or TapOutcome.WalkedToSlot)
            {
                seconds += StepWalkSeconds;
            }

            seconds += Chain(events, moveDuration);
            timed.Add(new TimedMove(move, seconds, routeCells));
        }

        return timed;
    }

    /// <summary>The time from the level's start until the last move has settled: the first bus's drive in, then every move.</summary>
    public static double Total(IReadOnlyList<TimedMove> timed, float moveDuration) =>
        moveDuration + timed.Sum(t => t.Seconds);

    // Each bus that comes to the stop drives for moveDuration; the slot passengers it takes walk
    // to it for a second, and their seats may send it off and bring the next.
    private static double Chain(List<PuzzleEvent> events, float moveDuration)
    {
        var seconds = 0.0;
        var boardingFromSlots = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case PuzzleEventKind.BusArrived:
                    seconds += moveDuration;
                    boardingFromSlots = false;
                    break;
                case PuzzleEventKind.Seated when e.Slot >= 0 && !boardingFromSlots:
                    seconds += StepWalkSeconds;
                    boardingFromSlots = true;
                    break;
                case PuzzleEventKind.Won:
                    seconds += WinPanelDelaySeconds;
                    break;
            }
        }

        return seconds;
    }
}
