namespace Busway.Platform.Services;

/// <summary>
/// Counts service work in flight off the main thread (a fetch, a check, a file read) until its
/// continuation is queued for the main thread. A host that steps frames faster than the wall
/// clock (headless, fixed step) waits for it before each frame, so such work takes no frames
/// there and a scripted run sees the same order every time; a paced host never waits.
/// </summary>
public sealed class BackgroundWork
{
    private readonly object _gate = new();
    private int _inFlight;

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Begin() => Interlocked.Increment(ref _inFlight);

    public void End()
    {
        if (Interlocked.Decrement(ref _inFlight) <= 0)
        {
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// Blocks until nothing is in flight, <paramref name="timeout"/> passes or
    /// <paramref name="stop"/> is cancelled (a quit signal must not wait behind a slow worker);
    /// true when idle.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout, CancellationToken stop = default)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (Volatile.Read(ref _inFlight) > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || stop.IsCancellationRequested)
                {
                    return false;
                }

                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }

        return true;
    }
}
