/*
 * Covers input actions from binding text to per-frame state. The first tests parse, format and
 * describe the text, with tables of accepted and refused forms. The next ones feed keys through
 * the engine's input and gamepad values directly into the actions, then look at held, pressed,
 * released and analogue results. The last ones check how bindings are stored, reloaded, reset and
 * defined by a game. Edges are relative to the previous frame, so the order of pushes and frame
 * steps in these tests matters.
 */
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Storage;
using static Busway.Platform.Input.InputActions;

namespace Busway.Platform.Tests.Input;

public class InputActionsTests
{
    /// <summary>
    /// Each row pairs input text with its standard form: spaces trimmed, kinds in lower case, names
    /// in their declared letter case, and repeats dropped, so "key:A, key:a" becomes one entry. A
    /// trigger loses its optional plus, while a stick axis keeps its sign because that picks a
    /// side.
    /// </summary>
    public static TheoryData<string, string> GoodBindings => new()
    {
        { "key:W", "key:W" },
        { " Key:w ,  KEY:up ", "key:W, key:Up" },
        { "pad:south, pad:DpadLeft", "pad:South, pad:DpadLeft" },
        { "axis:LeftX-, axis:rightY+", "axis:LeftX-, axis:RightY+" },
        { "axis:RightTrigger, axis:LeftTrigger+", "axis:RightTrigger, axis:LeftTrigger" },
        { "key:A, key:a, pad:North", "key:A, pad:North" },
        { "none", "none" },
        { "key:F11, key:D0", "key:F11, key:D0" },
    };

    /// <summary>
    /// Each row pairs refused text with a fragment of the reason. Number text such as "key:5" is
    /// refused although .NET enum parsing accepts digits; number keys are written like "key:D0".
    /// "none" is valid only alone, and a trigger has no negative side to bind.
    /// </summary>
    public static TheoryData<string, string> BadBindings => new()
    {
        { "", "empty" },
        { "key:Wx", "unknown key 'Wx'" },
        { "key:None", "unknown key 'None'" },
        { "key:5", "unknown key '5'" },
        { "pad:Triangle", "unknown gamepad button 'Triangle'" },
        { "axis:LeftX", "needs a side" },
        { "axis:LeftTrigger-", "no negative side" },
        { "axis:Wheel+", "unknown gamepad axis 'Wheel'" },
        { "mouse:Left", "unknown binding kind 'mouse'" },
        { "W", "'W' is not a binding" },
        { "key:W,,key:S", "empty entry" },
        { "key:W, none", "'none' is not a binding" },
    };

    [Theory]
    [MemberData(nameof(GoodBindings))]
    public void Binding_text_parses_and_formats_back_in_a_standard_form(string text, string formatted)
    {
        // The parser's error is passed as the assertion message, so a failing row says why.
        Assert.True(TryParse(text, out var bindings, out var error), error);
        Assert.Equal(formatted, Format(bindings));
        Assert.True(TryParse(formatted, out var again, out _));
        // Parsing the standard form must give equal bindings, so text can be saved and reloaded
        // without drifting.
        Assert.Equal(bindings, again);
    }

    /// <summary>
    /// The words name what the player does, not the sign: RightY+ reads "Right stick down", because
    /// positive Y is down. Arrow keys gain "arrow" so they differ from stick directions.
    /// </summary>
    [Theory]
    [InlineData("key:W, key:Up, axis:RightTrigger", "W, Up arrow, Right trigger")]
    [InlineData("key:A, key:Left, axis:LeftX-, pad:DpadLeft", "A, Left arrow, Left stick left, D-pad left")]
    [InlineData("axis:RightY+, pad:North, pad:Start, pad:LeftShoulder", "Right stick down, Pad north button, Pad start, Pad left shoulder")]
    [InlineData("key:D0, key:F11, key:LeftShift", "0, F11, Left shift")]
    [InlineData("none", "none")]
    public void Bindings_are_described_in_words_for_the_settings_screen(string text, string words)
    {
        Assert.True(TryParse(text, out var bindings, out var error), error);
        Assert.Equal(words, Describe(bindings));
    }

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void Bad_binding_text_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(TryParse(text, out var bindings, out var error));
        // A refused text yields no bindings at all. In "key:W, none" the first entry is good, but
        // it must not be returned on its own.
        Assert.Empty(bindings);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_default_binding_parses()
    {
        // Goes through the table itself, so an action added later is covered without editing this
        // test.
        foreach (var (action, text) in DefaultBindings)
        {
            Assert.True(TryParse(text, out _, out var error), $"{action}: {error}");
        }
    }

    [Fact]
    public void Keys_held_through_the_engine_input_drive_actions_with_press_and_release_edges()
    {
        var host = new HeadlessHost();
        var actions = host.Engine.InputActions;
        Assert.Same(actions, host.Engine.InputActions);

        // A pushed key is looked at only after a Step, so the tests push first, step, and then
        // read.
        host.Engine.Input.PushKeyDown(Key.Up);
        host.Step();
        Assert.True(actions.IsHeld("Accelerate"));
        Assert.True(actions.WasPressed("Accelerate"));
        // A key has no travel, so its analogue value is full while it is down.
        Assert.Equal(1f, actions.Axis("Accelerate"));

        // No new event arrives in this frame: the key stays held, but the press edge lasts one
        // frame only.
        host.Step();
        Assert.True(actions.IsHeld("Accelerate"));
        Assert.False(actions.WasPressed("Accelerate"));

        host.Engine.Input.PushKeyUp(Key.Up);
        host.Step();
        Assert.False(actions.IsHeld("Accelerate"));
        Assert.True(actions.WasReleased("Accelerate"));

        // A tap inside one frame is both a press and a release.
        host.Engine.Input.PushKeyDown(Key.H);
        host.Engine.Input.PushKeyUp(Key.H);
        host.Step();
        Assert.True(actions.WasPressed("Horn"));
        Assert.True(actions.WasReleased("Horn"));
        // Held reflects the state at the end of the frame, when the key is already up again.
        // Polling held alone would miss such a tap.
        Assert.False(actions.IsHeld("Horn"));
    }

    [Fact]
    public void Gamepad_sticks_and_triggers_give_analogue_values_past_the_dead_zone()
    {
        var host = new HeadlessHost();
        var actions = host.Engine.InputActions;

        // Opens a gamepad frame by hand, without stepping the host. Edges are judged against the
        // state before this call, so it has to come ahead of the axis and button values.
        actions.BeginGamepadFrame();
        actions.SetGamepadAxis(PadAxis.LeftX, -0.1f);
        // A small stick offset counts as rest, so a worn stick does not steer.
        Assert.Equal(0f, actions.Axis("SteerLeft"));

        actions.SetGamepadAxis(PadAxis.LeftX, -0.6f);
        actions.SetGamepadAxis(PadAxis.RightTrigger, 0.3f);
        // Past the dead zone the rest of the travel is stretched to the full range. The figures
        // fit a dead zone of 0.2: (0.6 - 0.2) / 0.8 = 0.5.
        Assert.Equal(0.5f, actions.Axis("SteerLeft"), 4);
        Assert.Equal(0f, actions.Axis("SteerRight"));
        // The two-name form is the second action minus the first: 0 - 0.5 = -0.5.
        Assert.Equal(-0.5f, actions.Axis("SteerLeft", "SteerRight"), 4);
        // The trigger value comes through unscaled, unlike the stick's.
        Assert.Equal(0.3f, actions.Axis("Accelerate"), 4);
        Assert.True(actions.IsHeld("SteerLeft"));
        Assert.True(actions.WasPressed("SteerLeft"));
        // An axis can have a value without being held: 0.3 on the trigger is too little to count
        // as a press, while the steering above is enough.
        Assert.False(actions.IsHeld("Accelerate"));

        actions.BeginGamepadFrame();
        actions.SetGamepadButton(PadButton.South, true);
        // The steering press belonged to the frame before, so its edge is gone.
        Assert.False(actions.WasPressed("SteerLeft"));
        Assert.True(actions.WasPressed("Confirm"));

        actions.BeginGamepadFrame();
        actions.SetGamepadButton(PadButton.South, false);
        // The release is seen only because the frame before had the button down.
        Assert.True(actions.WasReleased("Confirm"));
    }

    [Fact]
    public void Rebinding_is_stored_under_the_input_prefix_and_loaded_by_the_next_run()
    {
        var log = new Log();
        // The store outlives the first engine and is handed to the second, which plays the part of
        // the next run.
        var store = SettingsStore.InMemory(log);
        var first = new Engine(new EngineOptions { Log = log, Store = store }).InputActions;

        Assert.True(first.Rebind("Horn", "key:Space, pad:LeftStick", out _));
        // Neither a misspelt key nor an unknown action may change anything: the stored text
        // checked below is still that of the successful call.
        Assert.False(first.Rebind("Horn", "key:Spcae", out var error));
        Assert.Contains("unknown key 'Spcae'", error, StringComparison.Ordinal);
        Assert.False(first.Rebind("Fly", "key:F", out error));
        Assert.Contains("'Fly'", error, StringComparison.Ordinal);
        Assert.Equal("key:Space, pad:LeftStick", store.GetString("busway.input.Horn"));
        Assert.All(store.Snapshot(), kv => Assert.StartsWith(SettingsPrefix, kv.Key, StringComparison.Ordinal));

        var second = new Engine(new EngineOptions { Log = log, Store = store }).InputActions;
        Assert.Equal("key:Space, pad:LeftStick", Format(second.BindingsOf("Horn")));

        // Resetting deletes the stored key instead of writing the default's text into it.
        second.ResetToDefault("Horn");
        Assert.Equal("key:H, pad:North", Format(second.BindingsOf("Horn")));
        Assert.False(store.HasKey("busway.input.Horn"));
    }

    [Fact]
    public void A_bad_stored_binding_logs_one_clear_line_keeps_the_stored_text_and_runs_on_the_default()
    {
        var log = new Log();
        var store = SettingsStore.InMemory(log);
        // Half of this text is valid. It must be refused as a whole, and the result shows it:
        // key:Down can only come from the default.
        store.SetString("busway.input.Brake", "key:S, pad:Circle");
        // A number where text belongs has to be handled as a bad binding too, not thrown as a type
        // error.
        store.SetInt("busway.input.Pause", 3);

        var actions = new Engine(new EngineOptions { Log = log, Store = store }).InputActions;

        Assert.Equal("key:S, key:Down, axis:LeftTrigger", Format(actions.BindingsOf("Brake")));
        Assert.Equal("key:P, pad:Start", Format(actions.BindingsOf("Pause")));
        // The bad text stays in the store, so the user's setting can still be corrected by hand.
        Assert.Equal("key:S, pad:Circle", store.GetString("busway.input.Brake"));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Input: stored binding busway.input.Brake = 'key:S, pad:Circle' is not valid (unknown gamepad button 'Circle'", errors[0], StringComparison.Ordinal);
        Assert.EndsWith("using the default 'key:S, key:Down, axis:LeftTrigger'", errors[0], StringComparison.Ordinal);
        Assert.Contains("busway.input.Pause = (not text) is not valid (it is not text)", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Game_actions_can_be_added_and_unknown_names_are_reported_once()
    {
        var host = new HeadlessHost();
        var actions = host.Engine.InputActions;
        actions.Define("Handbrake", "key:Space, pad:West");
        Assert.Contains("Handbrake", actions.Actions);
        // Bad text in Define throws, unlike bad stored text, because a new action has no default
        // to fall back on.
        Assert.Throws<ArgumentException>(() => actions.Define("Nitro", "key:Nitro"));

        Assert.False(actions.IsHeld("Jump"));
        Assert.False(actions.WasPressed("Jump"));
        // Two different queries for the same unknown name give one line. Games ask every frame, so
        // a line per query would flood the log.
        Assert.Single(host.Engine.Log.Lines, l => l.Text.StartsWith("Input: no input action named 'Jump'", StringComparison.Ordinal));
    }
}
