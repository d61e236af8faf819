/*
 * Runs a routine, an iterator of waits, one step at a time. SequenceRunner calls Advance once at
 * the start and again in each frame where Ready finds the last wait over. Advance stores the new
 * wait in Waiting, ResumeAt, Condition and YieldFrame, which Ready reads back. Nested routines
 * form a stack, and only its top is moved. The sequence ends through Stop, whether called from
 * outside, after an exception or when the stack runs empty.
 */
using Busway.Platform.Core;

namespace Busway.Platform.Timing;

/// <summary>A running timed sequence, owned by a behaviour; also its handle.</summary>
public sealed class Sequence
{
    private readonly List<IEnumerator<Wait>> _stack = new(2);

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Waiting;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Condition;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        // Cleared before anything is disposed, so a Stop call from a routine's finally block
        // returns at once.
        IsRunning = false;
        Owner.RunningSequences?.Remove(this);
        // Innermost first, so a nested routine cleans up before the one that waits for it.
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            _stack[i].Dispose();
        }

        _stack.Clear();
    }

    /// <summary>Advances through the routine until it yields a wait that is not yet over.</summary>
    internal void Advance(Clock clock, Diagnostics.Log log)
    {
        while (IsRunning)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                log.Error($"Exception in a sequence of {Owner}: {e}");
                Stop();
                return;
            }

            // The step itself may have called Stop, which empties the stack, so popping below
            // would fail.
            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                top.Dispose();
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }

                // The outer routine goes on in this same call, without losing a frame to the
                // nested one's end.
                continue;
            }

            var wait = top.Current;
            YieldFrame = clock.FrameCount;
            Waiting = wait.Kind;
            switch (wait.Kind)
            {
                case WaitKind.Nested:
                    if (wait.Nested is not null)
                    {
                        _stack.Add(wait.Nested);
                    }

                    // A nested routine takes its first step right away; a null one is skipped and
                    // the current routine moves on.
                    continue;
                case WaitKind.Seconds:
                    ResumeAt = clock.TimeAsDouble + wait.Duration;
                    return;
                case WaitKind.RealSeconds:
                    ResumeAt = clock.RealTimeAsDouble + wait.Duration;
                    return;
                case WaitKind.Until:
                    Condition = wait.Condition;
                    // A condition that already holds costs no frame.
                    if (Condition is null || Condition())
                    {
                        continue;
                    }

                    return;
                default:
                    return;
            }
        }
    }

    // A tiny slack so that sixty steps of 1/60 s count as one second.
    private const double Slack = 1e-6;

    /// <summary>
    /// Even a wait of zero seconds lasts until the next frame. NextFrame needs only the frame
    /// check, so it falls to the default arm.
    /// </summary>
    internal bool Ready(Clock clock)
    {
        if (YieldFrame == clock.FrameCount)
        {
            // Never resume in the frame that yielded.
            return false;
        }

        return Waiting switch
        {
            WaitKind.Seconds => clock.TimeAsDouble + Slack >= ResumeAt,
            WaitKind.RealSeconds => clock.RealTimeAsDouble + Slack >= ResumeAt,
            WaitKind.Until => Condition is null || Condition(),
            _ => true,
        };
    }
}
