using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Input;

/// <summary>
/// Named actions ("Accelerate", "Horn", "Confirm"…) bound to keys and gamepad controls, so
/// driving code asks what the player means rather than which key is down. Bindings are text
/// ("key:W, axis:RightTrigger, pad:South"), remappable, and kept in the settings store under
/// <see cref="SettingsPrefix"/> so they never meet the game's own keys. Keys come from the
/// engine's input (a script's key presses count like a player's); the gamepad is fed by the
/// host each frame.
/// </summary>
public sealed class InputActions
{
    public const string SettingsPrefix = "busway.input.";

    /// <summary>An analogue control counts as held past this value.</summary>
    public const float PressThreshold = 0.5f;

    /// <summary>Stick travel ignored around the centre (worn sticks drift).</summary>
    public const float StickDeadZone = 0.2f;

    private readonly Engine _engine;
    private readonly Dictionary<string, ActionState> _actions = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly bool[] _buttons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _buttonsBefore = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly float[] _axesBefore = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>Made by the engine on first use of <see cref="Engine.InputActions"/>.</summary>
    internal InputActions(Engine engine)
    {
        _engine = engine;
        foreach (var (name, bindings) in DefaultBindings)
        {
            Define(name, bindings);
        }
    }

    /// <summary>Gamepad buttons by position (South is the bottom face button whatever its label).</summary>
    public enum PadButton
    {
        South,
        East,
        West,
        North,
        DpadUp,
        DpadDown,
        DpadLeft,
        DpadRight,
        LeftShoulder,
        RightShoulder,
        Select,
        Start,
        Guide,
        LeftStick,
        RightStick,
    }

    /// <summary>Sticks run -1..1 (right and down positive); triggers 0..1.</summary>
    public enum PadAxis
    {
        LeftX,
        LeftY,
        RightX,
        RightY,
        LeftTrigger,
        RightTrigger,
    }

    public enum BindingKind
    {
        Key,
        PadButton,
        PadAxis,
    }

    /// <summary>The actions every run has, with their default bindings.</summary>
    public static IReadOnlyList<(string Action, string Bindings)> DefaultBindings { get; } =
    [
        ("Accelerate", "key:W, key:Up, axis:RightTrigger"),
        ("Brake", "key:S, key:Down, axis:LeftTrigger"),
        ("SteerLeft", "key:A, key:Left, axis:LeftX-, pad:DpadLeft"),
        ("SteerRight", "key:D, key:Right, axis:LeftX+, pad:DpadRight"),
        ("Horn", "key:H, pad:North"),
        ("Confirm", "key:Enter, pad:South"),
        ("Back", "key:Escape, pad:East"),
        ("Pause", "key:P, pad:Start"),
    ];

    public IReadOnlyList<string> Actions => _order;

    /// <summary>True while a gamepad is connected (the host sets it).</summary>
    public bool GamepadConnected { get; set; }

    // ---- reading -------------------------------------------------------------------------

    public bool IsHeld(string action) => Axis(action) >= PressThreshold;

    /// <summary>A control bound to the action went down this frame.</summary>
    public bool WasPressed(string action)
    {
        var a = Find(action);
        if (a is null)
        {
            return false;
        }

        var input = _engine.Input;
        var bindings = a.Bindings;

        // Indexed, not foreach: a foreach over the list's interface boxes an enumerator every call,
        // and driving reads several actions every frame.
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var edge = b.Kind switch
            {
                BindingKind.Key => input.GetKeyDown(b.Key),
                BindingKind.PadButton => _buttons[(int)b.Button] && !_buttonsBefore[(int)b.Button],
                _ => AxisValue(b, _axes) >= PressThreshold && AxisValue(b, _axesBefore) < PressThreshold,
            };
            if (edge)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A control bound to the action came up this frame and nothing else holds it.</summary>
    public bool WasReleased(string action)
    {
        var a = Find(action);
        if (a is null || IsHeld(action))
        {
            return false;
        }

        var input = _engine.Input;
        var bindings = a.Bindings;

        // Indexed, not foreach: a foreach over the list's interface boxes an enumerator every call,
        // and driving reads several actions every frame.
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var edge = b.Kind switch
            {
                // A key pressed and let go inside one frame is released too.
                BindingKind.Key => input.GetKeyUp(b.Key) || input.GetKeyDown(b.Key),
                BindingKind.PadButton => !_buttons[(int)b.Button] && _buttonsBefore[(int)b.Button],
                _ => AxisValue(b, _axes) < PressThreshold && AxisValue(b, _axesBefore) >= PressThreshold,
            };
            if (edge)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far the action is pushed, 0..1: 1 for a key or button, the travel for a stick or trigger.</summary>
    public float Axis(string action)
    {
        var a = Find(action);
        if (a is null)
        {
            return 0f;
        }

        var input = _engine.Input;
        var value = 0f;
        var bindings = a.Bindings;

        // Indexed, not foreach: a foreach over the list's interface boxes an enumerator every call,
        // and driving reads several actions every frame.
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var v = b.Kind switch
            {
                BindingKind.Key => input.GetKey(b.Key) ? 1f : 0f,
                BindingKind.PadButton => _buttons[(int)b.Button] ? 1f : 0f,
                _ => AxisValue(b, _axes),
            };
            value = MathF.Max(value, v);
        }

        return value;
    }

    /// <summary>Two opposed actions as one axis, -1..1 (e.g. SteerLeft, SteerRight).</summary>
    public float Axis(string negative, string positive) => Axis(positive) - Axis(negative);

    public IReadOnlyList<Binding> BindingsOf(string action) => Find(action)?.Bindings ?? [];

    // ---- binding -------------------------------------------------------------------------

    /// <summary>
    /// Adds (or redefines) an action with its default bindings, then applies what the player
    /// stored for it. A bad default is the game's own mistake and throws.
    /// </summary>
    public void Define(string action, string defaultBindings)
    {
        ValidateName(action);
        if (!TryParse(defaultBindings, out var defaults, out var error))
        {
            throw new ArgumentException($"Default bindings of input action '{action}' are not valid: {error}", nameof(defaultBindings));
        }

        if (!_actions.ContainsKey(action))
        {
            _order.Add(action);
        }

        var a = new ActionState(defaults);
        _actions[action] = a;
        LoadStored(action, a, defaultBindings);
    }

    /// <summary>
    /// Rebinds an action from text and stores it. Returns false with the reason, changing
    /// nothing, when the text is not a valid binding list or the action is unknown.
    /// </summary>
    public bool Rebind(string action, string bindings, out string error)
    {
        if (!_actions.TryGetValue(action, out var a))
        {
            error = $"no input action named '{action}'";
            return false;
        }

        if (!TryParse(bindings, out var parsed, out error))
        {
            return false;
        }

        a.Bindings = parsed;
        _engine.Store.SetString(SettingsPrefix + action, Format(parsed));
        return true;
    }

    /// <summary>Puts an action back to its default bindings and forgets the stored ones.</summary>
    public void ResetToDefault(string action)
    {
        if (_actions.TryGetValue(action, out var a))
        {
            a.Bindings = a.Defaults;
            _engine.Store.DeleteKey(SettingsPrefix + action);
        }
    }

    // ---- device side (the host) ----------------------------------------------------------

    /// <summary>Call once per frame before feeding the pad: what was fed so far becomes "before".</summary>
    public void BeginGamepadFrame()
    {
        Array.Copy(_buttons, _buttonsBefore, _buttons.Length);
        Array.Copy(_axes, _axesBefore, _axes.Length);
    }

    public void SetGamepadButton(PadButton button, bool down) => _buttons[(int)button] = down;

    /// <summary>Sticks -1..1, triggers 0..1; anything else is clamped into range.</summary>
    public void SetGamepadAxis(PadAxis axis, float value)
    {
        var min = IsTrigger(axis) ? 0f : -1f;
        _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
    }

    /// <summary>The latest fed value of a gamepad axis.</summary>
    public float GamepadAxis(PadAxis axis) => _axes[(int)axis];

    public bool GamepadButtonHeld(PadButton button) => _buttons[(int)button];

    public void ClearGamepad()
    {
        Array.Clear(_buttons);
        Array.Clear(_axes);
    }

    // ---- binding text --------------------------------------------------------------------

    /// <summary>
    /// Parses a comma-separated binding list: <c>key:NAME</c> (a <see cref="Key"/>),
    /// <c>pad:NAME</c> (a <see cref="PadButton"/>), <c>axis:STICK+</c> / <c>axis:STICK-</c>
    /// (one side of a stick) or <c>axis:TRIGGER</c>; <c>none</c> alone leaves the action unbound.
    /// Names ignore case; repeats are dropped.
    /// </summary>
    public static bool TryParse(string? text, out IReadOnlyList<Binding> bindings, out string error)
    {
        bindings = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the binding list is empty (write 'none' to leave an action unbound)";
            return false;
        }

        if (text.Trim().Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            error = string.Empty;
            return true;
        }

        var list = new List<Binding>();
        foreach (var raw in text.Split(','))
        {
            if (!TryParseOne(raw, out var b, out error))
            {
                return false;
            }

            if (!list.Contains(b))
            {
                list.Add(b);
            }
        }

        bindings = list;
        error = string.Empty;
        return true;
    }

    public static bool TryParseOne(string? token, out Binding binding, out string error)
    {
        binding = default;
        var t = token?.Trim() ?? string.Empty;
        var colon = t.IndexOf(':');
        if (t.Length == 0)
        {
            error = "an empty entry in the binding list";
            return false;
        }

        if (colon <= 0)
        {
            error = $"'{t}' is not a binding (expected key:NAME, pad:NAME or axis:NAME)";
            return false;
        }

        var kind = t[..colon].Trim();
        var name = t[(colon + 1)..].Trim();
        switch (kind.ToLowerInvariant())
        {
            case "key":
                if (TryName<Key>(name, out var key) && key != Key.None)
                {
                    binding = Binding.OfKey(key);
                    error = string.Empty;
                    return true;
                }

                error = $"unknown key '{name}' in '{t}'";
                return false;
            case "pad":
                if (TryName<PadButton>(name, out var button))
                {
                    binding = Binding.OfButton(button);
                    error = string.Empty;
                    return true;
                }

                error = $"unknown gamepad button '{name}' in '{t}' (known: {string.Join(", ", Enum.GetNames<PadButton>())})";
                return false;
            case "axis":
                return TryParseAxis(t, name, out binding, out error);
            default:
                error = $"unknown binding kind '{kind}' in '{t}' (expected key, pad or axis)";
                return false;
        }
    }

    public static string Format(IReadOnlyList<Binding> bindings) =>
        bindings.Count == 0 ? "none" : string.Join(", ", bindings.Select(b => b.ToString()));

    /// <summary>The bindings as a player reads them: "W, Up arrow, Right trigger".</summary>
    public static string Describe(IReadOnlyList<Binding> bindings) =>
        bindings.Count == 0 ? "none" : string.Join(", ", bindings.Select(b => b.Describe()));

    /// <summary>A name such as "SteerLeft" or "DpadLeft" in words: "Steer left", "Dpad left".</summary>
    public static string Words(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ').Append(char.ToLowerInvariant(c));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }

    private static bool TryParseAxis(string token, string name, out Binding binding, out string error)
    {
        binding = default;
        var direction = 0;
        var axisName = name;
        if (name.EndsWith('+') || name.EndsWith('-'))
        {
            direction = name.EndsWith('+') ? 1 : -1;
            axisName = name[..^1].Trim();
        }

        if (!TryName<PadAxis>(axisName, out var axis))
        {
            error = $"unknown gamepad axis '{axisName}' in '{token}' (known: {string.Join(", ", Enum.GetNames<PadAxis>())})";
            return false;
        }

        if (IsTrigger(axis))
        {
            if (direction < 0)
            {
                error = $"trigger '{axis}' has no negative side in '{token}'";
                return false;
            }

            binding = Binding.OfAxis(axis, 1);
            error = string.Empty;
            return true;
        }

        if (direction == 0)
        {
            error = $"stick axis '{axis}' needs a side in '{token}': 'axis:{axis}+' or 'axis:{axis}-'";
            return false;
        }

        binding = Binding.OfAxis(axis, direction);
        error = string.Empty;
        return true;
    }

    // Enum.TryParse also takes numbers ("key:5"), which would bind whatever enum value that is.
    private static bool TryName<T>(string name, out T value)
        where T : struct, Enum
    {
        value = default;
        return name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' && name[0] != '+'
            && Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static bool IsTrigger(PadAxis axis) => axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;

    private static float AxisValue(Binding b, float[] axes)
    {
        var v = axes[(int)b.Axis] * b.Direction;
        if (IsTrigger(b.Axis))
        {
            return Math.Clamp(v, 0f, 1f);
        }

        // Rescale past the dead zone so a gentle push still starts from zero.
        return v <= StickDeadZone ? 0f : Math.Min(1f, (v - StickDeadZone) / (1f - StickDeadZone));
    }

    private static void ValidateName(string action)
    {
        if (string.IsNullOrWhiteSpace(action) || action.Any(char.IsWhiteSpace))
        {
            throw new ArgumentException($"Input action name '{action}' must be a word without spaces.", nameof(action));
        }
    }

    private void LoadStored(string name, ActionState a, string defaultText)
    {
        var key = SettingsPrefix + name;
        var store = _engine.Store;
        if (!store.HasKey(key))
        {
            return;
        }

        // A value of another type reads back as the default; the marker tells the two apart.
        const string notText = "\u0000";
        var stored = store.GetString(key, notText);
        string error;
        if (stored == notText)
        {
            error = "it is not text";
        }
        else if (TryParse(stored, out var parsed, out error))
        {
            a.Bindings = parsed;
            return;
        }

        // The stored value stays as it is (the player may want to fix it by hand); the game runs on the default.
        var shown = stored == notText ? "(not text)" : $"'{stored}'";
        _engine.Log.Error($"Input: stored binding {key} = {shown} is not valid ({error}); using the default '{defaultText}'");
    }

    private ActionState? Find(string action)
    {
        if (_actions.TryGetValue(action, out var a))
        {
            return a;
        }

        if (_reportedUnknown.Add(action))
        {
            _engine.Log.Error($"Input: no input action named '{action}' (known: {string.Join(", ", _order)})");
        }

        return null;
    }

    /// <summary>One binding: a key, a gamepad button, or one side of a gamepad axis.</summary>
    public readonly record struct Binding(BindingKind Kind, Key Key, PadButton Button, PadAxis Axis, int Direction)
    {
        public static Binding OfKey(Key key) => new(BindingKind.Key, key, default, default, 0);

        public static Binding OfButton(PadButton button) => new(BindingKind.PadButton, Key.None, button, default, 0);

        /// <summary>A stick side (direction ±1) or a trigger (direction 1).</summary>
        public static Binding OfAxis(PadAxis axis, int direction) => new(BindingKind.PadAxis, Key.None, default, axis, Math.Sign(direction));

        /// <summary>The control in words, as the settings screen shows it.</summary>
        public string Describe() => Kind switch
        {
            BindingKind.Key when Key is Key.Up or Key.Down or Key.Left or Key.Right => $"{Key} arrow",
            BindingKind.Key when Key is >= Key.D0 and <= Key.D9 => Key.ToString()[1..],
            BindingKind.Key => Words(Key.ToString()),
            BindingKind.PadButton when Button is >= PadButton.DpadUp and <= PadButton.DpadRight => "D-pad " + Words(Button.ToString()[4..]).ToLowerInvariant(),
            BindingKind.PadButton when Button is <= PadButton.North => $"Pad {Button.ToString().ToLowerInvariant()} button",
            BindingKind.PadButton => "Pad " + Words(Button.ToString()).ToLowerInvariant(),
            _ when IsTrigger(Axis) => Words(Axis.ToString()),
            _ => $"{(Axis is PadAxis.LeftX or PadAxis.LeftY ? "Left" : "Right")} stick {(Axis is PadAxis.LeftX or PadAxis.RightX ? (Direction > 0 ? "right" : "left") : (Direction > 0 ? "down" : "up"))}",
        };

        public override string ToString() => Kind switch
        {
            BindingKind.Key => $"key:{Key}",
            BindingKind.PadButton => $"pad:{Button}",
            _ when IsTrigger(Axis) => $"axis:{Axis}",
            _ => $"axis:{Axis}{(Direction > 0 ? "+" : "-")}",
        };
    }

    private sealed class ActionState(IReadOnlyList<Binding> defaults)
    {
        public IReadOnlyList<Binding> Defaults { get; } = defaults;

        public IReadOnlyList<Binding> Bindings { get; set; } = defaults;
    }
}
