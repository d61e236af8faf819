/*
 * Passes a new value to its listeners in the order they were added; adding or removing one
 * replaces the array instead of editing it.
 */
using Busway.Platform.Diagnostics;

namespace Busway.Platform.UI;

/// <summary>Listeners that receive the element's new value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        // Only the first match goes, so a listener added twice stays once.
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    internal void Invoke(T value, Log? log, string source)
    {
        // A listener removed during this round still runs in it; one added waits for the next.
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e) when (log is not null)
            {
                log.Error($"Exception in a listener of {source}: {e}");
            }
        }
    }
}
