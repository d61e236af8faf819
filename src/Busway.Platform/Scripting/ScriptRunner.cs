using System.Globalization;
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.UI;

namespace Busway.Platform.Scripting;

public sealed class ScriptRunnerOptions
{
    /// <summary>
    /// When null, screenshot commands are logged as skipped and the script goes on.
    /// </summary>
    public IScreenshotTaker? Screenshots { get; init; }

    /// <summary>Where relative screenshot paths go; the working directory when null.</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>
    /// Receives the JSON of "dump -"; Console.Out when null.
    /// </summary>
    public TextWriter? Output { get; init; }

    /// <summary>
    /// Receives the message of a failure that ends the script; Console.Error when null.
    /// </summary>
    public TextWriter? Errors { get; init; }

    /// <summary>
    /// Lockstep: no frame may pass while the script waits for its next line (or, in a window, for
    /// a screenshot of the frame it has), so what a program reads in a dump is still the state it
    /// acts on, and a run follows from its input and seed alone. The host then asks
    /// <see cref="ScriptRunner.HoldsFrame"/> before each frame. Meant for a live source and a
    /// fixed step; with a whole file every line is there at once and nothing changes.
    /// </summary>
    public bool Lockstep { get; init; }
}

/// <summary>
/// Drives the game from a script, one command per line, through the same input path as a
/// player. The host calls <see cref="BeforeFrame"/> before every frame; it returns an exit
/// code once the script is over: 0 at its end or on quit, 1 on a failed expectation or a
/// time-out, 2 on a line it cannot parse. In lockstep the host runs the frame only when
/// <see cref="HoldsFrame"/> is false, and otherwise waits (<see cref="WaitForInput"/>) and asks again.
/// </summary>
public sealed class ScriptRunner
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadScript = 2;

    private enum State
    {
        Ready,
        WaitUntil,
        WaitForText,
        WaitForLog,
        WaitForButton,
        /// <summary>
        /// The pointer is down; the next call sends the up event.
        /// </summary>
        ReleasePointer,
        ReleaseKey,
        /// <summary>
        /// Nothing is left to do, but one frame must run before the next command.
        /// </summary>
        OneFrame,
        Screenshot,
    }

    private readonly Engine _engine;
    private readonly ScriptSource _source;
    private readonly ScriptRunnerOptions _options;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private State _state;
    /// <summary>
    /// The last command executed, kept so that a time-out or a failed screenshot some frames later
    /// can still name its line.
    /// </summary>
    private ScriptLine? _line;
    /// <summary>
    /// A time on the Now clock, shared by the waits and by the key hold; one command is pending at
    /// a time, so one field is enough.
    /// </summary>
    private double _deadline;
    private string _text = string.Empty;
    private Vector2 _pointer;
    private Key _key;
    /// <summary>
    /// Null while the screenshot is pending; the taker's callback sets it.
    /// </summary>
    private bool? _shotResult;
    /// <summary>
    /// Null while the script runs; the first code stored stays.
    /// </summary>
    private int? _exit;
    private bool _checkedUpFront;

    public ScriptRunner(Engine engine, ScriptSource source, ScriptRunnerOptions? options = null)
    {
        _engine = engine;
        _source = source;
        _options = options ?? new ScriptRunnerOptions();
        _out = _options.Output ?? Console.Out;
        _err = _options.Errors ?? Console.Error;
    }

    public int? ExitCode => _exit;

    /// <summary>The message of the failure that ended the script, if one did.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// True after <see cref="BeforeFrame"/> returned null in lockstep with nothing that takes
    /// time to do: the script waits for its next line (or a screenshot to be drawn), and the host
    /// must not run a frame until it has asked again.
    /// </summary>
    public bool HoldsFrame { get; private set; }

    /// <summary>Waits, without spinning, until the next line arrived or the input ended, or until <paramref name="timeout"/>.</summary>
    public bool WaitForInput(TimeSpan timeout) => _source.WaitForLine(timeout);

    /// <summary>Runs commands until one needs frames to pass; returns the exit code when the script is over.</summary>
    public int? BeforeFrame()
    {
        HoldsFrame = false;
        if (_exit is not null)
        {
            return _exit;
        }

        if (!_checkedUpFront)
        {
            _checkedUpFront = true;
            if (CheckWholeScript() is { } bad)
            {
                return bad;
            }
        }

        while (true)
        {
            if (_state != State.Ready && !Continue())
            {
                return _exit;
            }

            if (_exit is not null)
            {
                return _exit;
            }

            if (!_source.TryNext(out var number, out var raw, out var ended))
            {
                if (ended)
                {
                    return Finish(ExitOk);
                }

                HoldsFrame = _options.Lockstep;
                return null;
            }

            var line = ScriptLine.Parse(number, raw, out var error, Extensions);
            if (error is not null)
            {
                return Fail(ExitBadScript, error);
            }

            if (line is null)
            {
                continue;
            }

            _line = line;
            if (!Execute(line))
            {
                return _exit;
            }
        }
    }

    private int? CheckWholeScript()
    {
        // Streams have no full list, so there is nothing to check ahead.
        if (_source.AllLines is not { } lines)
        {
            return null;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            // Parsed for the error alone. Numbers start at 1, matching those the list source hands
            // out later, so messages name the same line either way.
            ScriptLine.Parse(i + 1, lines[i], out var error, Extensions);
            if (error is not null)
            {
                return Fail(ExitBadScript, error);
            }
        }

        return null;
    }

    private double Now => _engine.Clock.RealTimeAsDouble;

    /// <summary>
    /// Looked up on each use, so commands registered while the script runs are found too.
    /// </summary>
    private ScriptCommands? Extensions => _engine.Services.Find<ScriptCommands>();

    /// <summary>Runs one command. True when the next command may follow at once; false when frames must pass first.</summary>
    private bool Execute(ScriptLine line)
    {
        switch (line.Verb)
        {
            case ScriptVerb.Wait:
            case ScriptVerb.WaitFor:
            case ScriptVerb.WaitForLog:
            case ScriptVerb.Click:
                return BeginWait(line);
            case ScriptVerb.Tap:
            case ScriptVerb.TapObject:
            case ScriptVerb.Key:
            case ScriptVerb.Type:
            case ScriptVerb.App:
                return SendInput(line);
            case ScriptVerb.ExpectText:
            case ScriptVerb.ExpectNoText:
            case ScriptVerb.ExpectStore:
            case ScriptVerb.ExpectLog:
                return Expect(line);
            case ScriptVerb.Screenshot:
                return Screenshot(line);
            case ScriptVerb.Dump:
                return Dump(line);
            case ScriptVerb.Quit:
                Finish(ExitOk);
                return false;
            case ScriptVerb.Extension:
                return RunExtension(line);
            default:
                Fail(ExitBadScript, $"{line.Where}: unknown command");
                return false;
        }
    }

    /// <summary>A wait: for some seconds, for a text or a log line, or for a button to press.</summary>
    private bool BeginWait(ScriptLine line)
    {
        switch (line.Verb)
        {
            case ScriptVerb.Wait:
                _deadline = Now + line.Number0;
                _state = State.WaitUntil;
                return false;
            case ScriptVerb.WaitFor:
            case ScriptVerb.WaitForLog:
                _text = line.Text(0);
                _deadline = Now + double.Parse(line.Text(1), CultureInfo.InvariantCulture);
                _state = line.Verb == ScriptVerb.WaitFor ? State.WaitForText : State.WaitForLog;
                return Continue();
            default:
                // A click: with a time-out it waits for the button to become pressable (an ad's
                // close countdown, a panel that fades in); without one it must be pressable now.
                _text = line.Text(0);
                _deadline = Now + (line.Args.Count > 1 ? double.Parse(line.Text(1), CultureInfo.InvariantCulture) : 0);
                _state = State.WaitForButton;
                return Continue();
        }
    }

    /// <summary>What a player or the window would send: a tap, a held key, typed text, focus lost or back.</summary>
    private bool SendInput(ScriptLine line)
    {
        switch (line.Verb)
        {
            case ScriptVerb.Tap:
                Press(_engine.Ui.CanvasToScreen(new Vector2(
                    float.Parse(line.Text(0), CultureInfo.InvariantCulture),
                    float.Parse(line.Text(1), CultureInfo.InvariantCulture))));
                return false;
            case ScriptVerb.TapObject:
                var point = HeadlessHost.ScreenPointOf(_engine, line.Text(0));
                if (point is null)
                {
                    Fail(ExitFailed, $"{line.Where}: no active object \"{ScriptLine.Shown(line.Text(0))}\" in front of the main camera");
                    return false;
                }

                Press(point.Value);
                return false;
            case ScriptVerb.Key:
                _key = ScriptLine.ParseKey(line.Text(0));
                _engine.Input.PushKeyDown(_key);
                _deadline = Now + double.Parse(line.Text(1), CultureInfo.InvariantCulture);
                _state = State.ReleaseKey;
                return false;
            case ScriptVerb.Type:
                _engine.Input.PushText(line.Text(0));
                _state = State.OneFrame;
                return false;
            default:
                // What the window sends on focus loss and return, without freezing the frames, so
                // the script's waits go on.
                var paused = line.Text(0) == "pause";
                _engine.Lifecycle.Broadcast(b => b.OnAppPause(paused), "OnAppPause");
                _state = State.OneFrame;
                return false;
        }
    }

    /// <summary>An expectation about visible texts, the store or the log; a failed one ends the run.</summary>
    private bool Expect(ScriptLine line)
    {
        switch (line.Verb)
        {
            case ScriptVerb.ExpectText:
                if (!AnyTextContains(line.Text(0)))
                {
                    Fail(ExitFailed, $"{line.Where}: no visible text contains \"{ScriptLine.Shown(line.Text(0))}\" (visible: {VisibleTextsForMessage()})");
                    return false;
                }

                return true;
            case ScriptVerb.ExpectNoText:
                if (AnyTextContains(line.Text(0)))
                {
                    Fail(ExitFailed, $"{line.Where}: a visible text contains \"{ScriptLine.Shown(line.Text(0))}\"");
                    return false;
                }

                return true;
            case ScriptVerb.ExpectStore:
                return ExpectStore(line);
            default:
                if (!_engine.Log.Contains(line.Text(0)))
                {
                    Fail(ExitFailed, $"{line.Where}: no log line contains \"{ScriptLine.Shown(line.Text(0))}\"");
                    return false;
                }

                return true;
        }
    }

    /// <summary>A feature's command: it acts at once, then one frame passes so its effect shows.</summary>
    private bool RunExtension(ScriptLine line)
    {
        // The parsed line carries just the command word, so the command is looked up again when
        // its turn comes.
        if (Extensions is not { } commands || !commands.TryGet(line.Command, out var command))
        {
            Fail(ExitBadScript, $"{line.Where}: unknown command \"{line.Command}\"");
            return false;
        }

        // Null means success; any text becomes the failure message and ends the script with code
        // 1.
        if (command.Run(line.Args) is { } why)
        {
            Fail(ExitFailed, $"{line.Where}: {why}");
            return false;
        }

        _state = State.OneFrame;
        return false;
    }

    /// <summary>Checks the current wait; true when it is over and the next command may run now.</summary>
    private bool Continue()
    {
        switch (_state)
        {
            case State.WaitUntil:
                if (Now + 1e-9 < _deadline)
                {
                    return false;
                }

                break;
            case State.WaitForText:
            case State.WaitForLog:
                var found = _state == State.WaitForText ? AnyTextContains(_text) : _engine.Log.Contains(_text);
                if (!found)
                {
                    if (Now + 1e-9 >= _deadline)
                    {
                        var what = _state == State.WaitForText ? "visible text" : "log line";
                        Fail(ExitFailed, $"{_line!.Where}: timed out: no {what} contains \"{ScriptLine.Shown(_text)}\"");
                    }

                    return false;
                }

                break;
            case State.WaitForButton:
                if (_engine.Ui.FindButton(_text) is not { } button)
                {
                    if (Now + 1e-9 >= _deadline)
                    {
                        var timedOut = _line!.Args.Count > 1 ? "timed out: " : string.Empty;
                        Fail(ExitFailed, $"{_line.Where}: {timedOut}no visible interactable button labelled \"{ScriptLine.Shown(_text)}\"{WhyNotPressable(_text)}");
                    }

                    return false;
                }

                Press(button.RectTransform.ScreenRect.Center);
                return false;
            case State.ReleasePointer:
                _engine.Input.PushPointerUp(_pointer);
                _state = State.OneFrame;
                return false;
            case State.ReleaseKey:
                if (Now + 1e-9 < _deadline)
                {
                    return false;
                }

                _engine.Input.PushKeyUp(_key);
                _state = State.OneFrame;
                return false;
            case State.Screenshot:
                if (_shotResult is null)
                {
                    // The window draws the frame it has; in lockstep a picture takes no game time.
                    HoldsFrame = _options.Lockstep;
                    return false;
                }

                if (_shotResult == false)
                {
                    Fail(ExitFailed, $"{_line!.Where}: the screenshot could not be written");
                    return false;
                }

                break;
            case State.OneFrame:
                break;
        }

        _state = State.Ready;
        return true;
    }

    /// <summary>Why a shown button with this label cannot be clicked, for the failure's message; empty when none is shown.</summary>
    private string WhyNotPressable(string label)
    {
        var ui = _engine.Ui;
        Button? shown = null;
        foreach (var b in ui.VisibleButtons())
        {
            if (b.Label == label)
            {
                shown = b;
            }
        }

        if (shown is null)
        {
            return string.Empty;
        }

        if (!shown.IsInteractable)
        {
            return " (one is shown but not interactable)";
        }

        return ui.HitTest(shown.RectTransform.ScreenRect.Center) is { } over
            ? $" (one is shown under \"{ScriptLine.Shown(over.SceneObject.Name, 60)}\")"
            : " (one is shown but presses pass through it)";
    }

    /// <summary>
    /// Moves before pressing so the pointer is already at the target when the down event comes. A
    /// tap takes two frames: down before the first, up before the second, and the next command runs
    /// ahead of the third.
    /// </summary>
    private void Press(Vector2 screen)
    {
        _pointer = screen;
        _engine.Input.PushPointerMove(screen);
        _engine.Input.PushPointerDown(screen);
        _state = State.ReleasePointer;
    }

    /// <summary>
    /// Case-sensitive, and matched within one text at a time, so a fragment spread over two labels
    /// is not found.
    /// </summary>
    private bool AnyTextContains(string fragment)
    {
        foreach (var t in _engine.Ui.VisibleTexts())
        {
            if (t.Value.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private string VisibleTextsForMessage()
    {
        var texts = _engine.Ui.VisibleTexts().Select(t => $"\"{ScriptLine.Shown(t.Value, 60)}\"").Take(12).ToList();
        return texts.Count == 0 ? "none" : string.Join(", ", texts);
    }

    private bool ExpectStore(ScriptLine line)
    {
        var key = line.Text(0);
        var expected = line.Text(1);
        var entry = _engine.Store.Snapshot().FirstOrDefault(e => e.Key == key);
        if (entry.Key is null)
        {
            Fail(ExitFailed, $"{line.Where}: \"{ScriptLine.Shown(key)}\" is not stored");
            return false;
        }

        var ok = entry.Value switch
        {
            int i => int.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e) && e == i,
            float f => float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e) &&
                MathF.Abs(e - f) <= 1e-6f * MathF.Max(1f, MathF.Abs(f)),
            _ => Convert.ToString(entry.Value, CultureInfo.InvariantCulture) == expected,
        };
        if (!ok)
        {
            Fail(ExitFailed, $"{line.Where}: \"{ScriptLine.Shown(key)}\" is {ScriptLine.Shown(StateDump.Format(entry.Value))}, expected {ScriptLine.Shown(expected)}");
            return false;
        }

        return true;
    }

    private bool Screenshot(ScriptLine line)
    {
        var path = line.Text(0);
        if (!Path.IsPathRooted(path) && _options.ScreenshotDir is { } dir)
        {
            path = Path.Combine(dir, path);
        }

        if (_options.Screenshots is not { } taker)
        {
            _engine.Log.Info($"Screenshot {path} skipped: this run has no window.");
            return true;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(ExitFailed, $"{line.Where}: cannot create the folder for {ScriptLine.Shown(path)}: {e.Message}");
            return false;
        }

        _shotResult = null;
        taker.TakeScreenshot(path, ok => _shotResult = ok);
        _state = State.Screenshot;
        HoldsFrame = _options.Lockstep;
        return false;
    }

    private bool Dump(ScriptLine line)
    {
        var json = StateDump.Build(_engine).ToJsonString();
        var target = line.Text(0);
        if (target == "-")
        {
            _out.WriteLine(json);
            _out.Flush();
            return true;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(target, json + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(ExitFailed, $"{line.Where}: cannot write {ScriptLine.Shown(target)}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reports the message in Failure, the engine log and the error writer, then ends the script.
    /// It returns the code so BeforeFrame can pass it on; callers inside Execute and Continue
    /// return false instead.
    /// </summary>
    private int Fail(int code, string message)
    {
        Failure = message;
        _engine.Log.Error(message);
        _err.WriteLine($"busway: {message}");
        _err.Flush();
        return Finish(code);
    }

    /// <summary>
    /// The first code wins: a later call returns the stored one unchanged.
    /// </summary>
    private int Finish(int code)
    {
        _exit ??= code;
        return _exit.Value;
    }
}
