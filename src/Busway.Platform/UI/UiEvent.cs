using Busway.Platform.Diagnostics;

namespace Busway.Platform.UI;

/// <summary>
/// Listeners of a UI element (a click, a value change). Listeners are kept in a copy-on-write
/// array so a listener may add or remove listeners while the event is firing, and firing never
/// allocates. A throwing listener is logged and the others still run: one bad handler must not
/// swallow the click for everything else on the button. (Before the element is attached to an
/// object there is no log, and a throwing listener throws to the caller.)
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    internal void Invoke(Log? log, string source)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e) when (log is not null)
            {
                log.Error($"Exception in a listener of {source}: {e}");
            }
        }
    }
}
