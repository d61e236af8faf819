using System.Collections.Concurrent;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Threading;

/// <summary>
/// Work handed back to the main thread. Service workers post their continuations here and
/// the engine drains the queue once a frame, so game code never needs a lock.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _items = new();
    private readonly Func<Log> _log;

    public MainThreadQueue(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = () => log;
    }

    /// <summary>A queue that asks for its log each time it reports (the engine's, through its registry).</summary>
    internal MainThreadQueue(Func<Log> log) => _log = log;

    /// <summary>Items waiting for the next drain.</summary>
    public int Pending => _items.Count;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _items.Enqueue(action);
    }

    /// <summary>
    /// Runs what was queued when the call began, on the caller's thread, and returns how many
    /// ran. Anything posted meanwhile (even by an item itself) waits for the next drain, so a
    /// callback that re-posts itself cannot hang the frame.
    /// </summary>
    public int Drain()
    {
        var budget = _items.Count;
        var ran = 0;
        while (ran < budget && _items.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // One failing callback must not starve the others queued behind it.
                var where = action.Method.DeclaringType is { } type ? $"{type.Name}.{action.Method.Name}" : action.Method.Name;
                _log().Error($"main-thread callback {where} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        return ran;
    }
}
