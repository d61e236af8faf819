using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.UI;

namespace Busway.Game.Settings;

/// <summary>
/// Remapping of the driving keys: after Change the next key pressed becomes the action's key,
/// keeping its gamepad bindings; Esc cancels. Each row shows the action's current bindings.
/// </summary>
public sealed class KeyRemapper : Behaviour
{
    public const string Waiting = "Press a key (Esc cancels)";

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    public readonly List<(string Action, Text Label)> Rows = [];

    private long _endedFrame = -1;

    /// <summary>The action waiting for its key, or null.</summary>
    public string? Capturing { get; private set; }

    /// <summary>Waiting for a key, or took one this frame: the screen's own keys must leave it alone.</summary>
    public bool Busy => Capturing is not null || _endedFrame == Engine.Clock.FrameCount;

    public void Change(string action)
    {
        Capturing = action;
        Refresh();
    }

    public void ResetAll()
    {
        var actions = Engine.InputActions;
        foreach (var (action, _) in Rows)
        {
            actions.ResetToDefault(action);
        }

        Capturing = null;
        Refresh();
    }

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (Capturing is null)
        {
            return;
        }

        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Capturing = null;
            _endedFrame = Engine.Clock.FrameCount;
            Refresh();
            return;
        }

        foreach (var key in Keys)
        {
            if (key is Key.None or Key.Escape || !input.GetKeyDown(key))
            {
                continue;
            }

            Bind(Capturing, key);
            Capturing = null;
            _endedFrame = Engine.Clock.FrameCount;
            Refresh();
            return;
        }
    }

    /// <summary>Makes <paramref name="key"/> the action's only key; its pad and stick bindings stay.</summary>
    public void Bind(string action, Key key)
    {
        var actions = Engine.InputActions;
        var kept = actions.BindingsOf(action).Where(b => b.Kind != InputActions.BindingKind.Key);
        var list = new List<InputActions.Binding> { InputActions.Binding.OfKey(key) };
        list.AddRange(kept);
        if (!actions.Rebind(action, InputActions.Format(list), out var error))
        {
            Engine.Log.Error($"Settings: could not bind {key} to {action}: {error}");
        }
    }

    private void Refresh()
    {
        var actions = Engine.InputActions;
        foreach (var (action, label) in Rows)
        {
            label.Value = action == Capturing ? Waiting : InputActions.Describe(actions.BindingsOf(action));
        }
    }
}
