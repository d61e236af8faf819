using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// Decides whether a puzzle state can still be won, for level checks: a depth-first search
/// over the taps that change something, remembering every state already shown to lose.
/// </summary>
/// <remarks>
/// States are compared by <see cref="BoardState.CanonicalKey"/>, where waiting passengers count
/// per colour (their slots and order never change what can follow). Moves are tried in an
/// order that finds wins early: passengers that board the current bus first, then those whose
/// bus comes soonest, each group preferring passengers that free blocked neighbours. The game
/// never returns to an earlier state (every tap seats someone or fills a slot, and the
/// feeders only add passengers), so the search needs no cycle check.
/// </remarks>
public sealed class PuzzleSolver
{
    public const long DefaultNodeLimit = 2_000_000;

    private readonly ReachabilityOutline _outline = new();
    private readonly HashSet<UInt128> _losing = [];
    private readonly List<PuzzleMove> _path = [];
    private long _nodes;

    public PuzzleSolver(long nodeLimit = DefaultNodeLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nodeLimit, 1);
        NodeLimit = nodeLimit;
    }

    public long NodeLimit { get; }

    public SolveResult Solve(BoardState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _losing.Clear();
        _path.Clear();
        _nodes = 0;

        if (state.HasWon)
        {
            return new SolveResult(SolveVerdict.Winnable, [], 0, "The puzzle is already won.");
        }

        if (state.HasFailed)
        {
            return new SolveResult(SolveVerdict.NotWinnable, [], 0, "The fail check has already fired.");
        }

        if (MissingPassengers(state) is { } shortage)
        {
            return new SolveResult(SolveVerdict.NotWinnable, [], 0, shortage);
        }

        try
        {
            if (Search(state))
            {
                return new SolveResult(SolveVerdict.Winnable, [.. _path], _nodes, $"Won in {_path.Count} moves.");
            }

            return new SolveResult(SolveVerdict.NotWinnable, [], _nodes, $"No tap order wins ({_losing.Count} losing states examined).");
        }
        catch (NodeLimitException)
        {
            return new SolveResult(SolveVerdict.NodeLimitReached, [], _nodes, $"Stopped after {NodeLimit} states without an answer.");
        }
    }

    /// <summary>
    /// Looks for a careless tap order that loses: first a player who always taps the first
    /// outlined passenger (top row first, left to right), then players who tap outlined
    /// passengers at random (and press the feeders' key now and then).
    /// </summary>
    /// <returns>True with the losing order when one was found; false when every attempt won.</returns>
    public static bool CarelessOrderLoses(BoardState state, out CarelessLoss? evidence, int attempts = 200, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        var random = new Random(seed);
        var outline = new ReachabilityOutline();
        var moves = new List<Candidate>();
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var strategy = attempt == 0 ? "first outlined passenger" : $"random taps (seed {seed}, attempt {attempt})";
            var play = state.Clone();
            var order = new List<PuzzleMove>();
            while (!play.HasWon && !play.HasFailed)
            {
                EffectiveMoves(play, outline, moves);
                if (moves.Count == 0)
                {
                    break;
                }

                var pick = attempt == 0 ? moves[0] : moves[random.Next(moves.Count)];
                order.Add(pick.Move);
                Play(play, pick);
            }

            if (!play.HasWon)
            {
                evidence = new CarelessLoss(order, play.HasFailed, strategy);
                return true;
            }
        }

        evidence = null;
        return false;
    }

    private bool Search(BoardState state)
    {
        if (++_nodes > NodeLimit)
        {
            throw new NodeLimitException();
        }

        var candidates = new List<Candidate>();
        EffectiveMoves(state, _outline, candidates);
        Order(state, candidates);

        foreach (var candidate in candidates)
        {
            var child = state.Clone();
            Play(child, candidate);
            if (child.HasWon)
            {
                _path.Add(candidate.Move);
                return true;
            }

            if (child.HasFailed || !_losing.Add(child.CanonicalKey()))
            {
                continue;
            }

            _path.Add(candidate.Move);
            if (Search(child))
            {
                return true;
            }

            _path.RemoveAt(_path.Count - 1);
        }

        return false;
    }

    private static void Play(BoardState state, Candidate candidate)
    {
        if (candidate.Move.Kind == PuzzleMoveKind.PressFeeders)
        {
            PuzzleRules.PressFeeders(state);
        }
        else
        {
            PuzzleRules.TapReachable(state, candidate.Move.Row, candidate.Move.Column, candidate.Target, null);
        }
    }

    /// <summary>The inputs that change the state: taps that move a passenger, and the feeders' key when it creates one.</summary>
    private static void EffectiveMoves(BoardState state, ReachabilityOutline outline, List<Candidate> into)
    {
        into.Clear();
        if (!state.PreventSelection)
        {
            outline.Update(state);
            var busColour = state.CurrentBus.Color;
            var canBoard = state.CurrentBusHasFreeSeat;
            var slotFree = state.FreeSlotCount > 0;
            for (var r = 0; r < state.Rows; r++)
            {
                for (var c = 0; c < state.Columns; c++)
                {
                    var entry = outline[r, c];
                    if (!entry.Outlined)
                    {
                        continue;
                    }

                    var boards = canBoard && state.GetCell(r, c) == busColour;
                    if (r == 0 ? boards || slotFree : !state.AllSlotsAreFull)
                    {
                        into.Add(new Candidate(PuzzleMove.Tap(r, c), entry.TargetColumn, boards, Unblocks(state, outline, r, c)));
                    }
                }
            }
        }

        foreach (var feeder in state.Feeders)
        {
            if (!state.IsOccupied(feeder.Row, feeder.Column))
            {
                into.Add(new Candidate(PuzzleMove.PressFeeders, -1, false, 0));
                break;
            }
        }
    }

    private static void Order(BoardState state, List<Candidate> candidates)
    {
        // Queue distance to the next bus of each colour; colours with no bus left go last.
        Span<int> wait = stackalloc int[6];
        wait.Fill(int.MaxValue);
        for (var i = state.Buses.Count - 1; i > state.CurrentBusIndex; i--)
        {
            wait[(int)state.Buses[i].Color] = i - state.CurrentBusIndex;
        }

        var waits = wait.ToArray();
        candidates.Sort((a, b) =>
        {
            var byBoarding = b.Boards.CompareTo(a.Boards);
            if (byBoarding != 0)
            {
                return byBoarding;
            }

            if (!a.Boards)
            {
                var byWait = Wait(state, a, waits).CompareTo(Wait(state, b, waits));
                if (byWait != 0)
                {
                    return byWait;
                }
            }

            var byUnblocking = b.Unblocks.CompareTo(a.Unblocks);
            if (byUnblocking != 0)
            {
                return byUnblocking;
            }

            return (a.Move.Row, a.Move.Column).CompareTo((b.Move.Row, b.Move.Column));
        });
    }

    private static int Wait(BoardState state, Candidate candidate, int[] waits)
    {
        if (candidate.Move.Kind == PuzzleMoveKind.PressFeeders)
        {
            return int.MaxValue;
        }

        return waits[(int)state.GetCell(candidate.Move.Row, candidate.Move.Column)!.Value];
    }

    /// <summary>Occupied neighbours that cannot move now: freeing this cell may open a way for them.</summary>
    private static int Unblocks(BoardState state, ReachabilityOutline outline, int row, int column)
    {
        var count = 0;
        Span<(int R, int C)> around = [(row, column - 1), (row, column + 1), (row - 1, column), (row + 1, column)];
        foreach (var (r, c) in around)
        {
            if (state.Contains(r, c) && state.IsOccupied(r, c) && !outline[r, c].Outlined)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A colour whose remaining seats outnumber its passengers can never be served.</summary>
    private static string? MissingPassengers(BoardState state)
    {
        Span<int> need = stackalloc int[6];
        Span<int> have = stackalloc int[6];
        for (var i = state.CurrentBusIndex; i < state.Buses.Count; i++)
        {
            need[(int)state.Buses[i].Color] += state.Buses[i].Capacity;
        }

        need[(int)state.CurrentBus.Color] -= state.Seated;
        for (var r = 0; r < state.Rows; r++)
        {
            for (var c = 0; c < state.Columns; c++)
            {
                if (state.GetCell(r, c) is { } colour)
                {
                    have[(int)colour]++;
                }
            }
        }

        for (var i = 0; i < state.SlotCount; i++)
        {
            if (state.GetSlot(i) is { } colour)
            {
                have[(int)colour]++;
            }
        }

        foreach (var feeder in state.Feeders)
        {
            have[(int)feeder.Color] = int.MaxValue / 2;
        }

        for (var k = 0; k < 6; k++)
        {
            if (have[k] < need[k])
            {
                return $"The buses still need {need[k]} {(ColorType)k} passengers but only {have[k]} are left.";
            }
        }

        return null;
    }

    private readonly record struct Candidate(PuzzleMove Move, int Target, bool Boards, int Unblocks);

    private sealed class NodeLimitException : Exception
    {
    }
}
