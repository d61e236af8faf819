/*
 * Turns the arguments of the busway executable into a launch and returns the process exit code.
 * Run declares the options, attaches the service switches and the level subcommand, then parses
 * before anything is started. The parsers at the bottom reject a value by adding an error to its
 * result, and Run prints such errors and stops before invoking. Otherwise the chosen action runs;
 * the root's own action copies the values into a LaunchOptions for GameLauncher, whose result
 * becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Busway.Desktop.Cli;

/// <summary>The options of the busway executable; parsing only, running is <see cref="GameLauncher"/>'s.</summary>
public static class BuswayCommandLine
{
    /// <summary>
    /// GameLauncher returns this too, for a data folder or capture file it cannot use and for an
    /// unknown scene, so its own codes must stay distinct from 2.
    /// </summary>
    public const int ExitBadUsage = 2;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The two writers reach the launcher, the level subcommand and the parser library alike, so a
    /// caller that passes its own receives their output instead of the console.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings and the log (default: $BUSWAY_DATA_DIR, else $XDG_DATA_HOME/busway, else ~/.local/share/busway)", HelpName = "DIR", CustomParser = r => NotBlank(r, "--data-dir", "a folder") };
        var headless = new Option<bool>("--headless") { Description = "Run the same game without a window" };
        // Three cases must stay apart: no option gives null and leaves the wall clock in charge, a
        // bare --fixed-step gives 1/60, and --fixed-step 0.02 gives 0.02. The root action tells
        // the first from the second by whether the option has a result at all.
        var fixedStep = new Option<double?>("--fixed-step")
        {
            Description = "Advance every frame by a fixed number of seconds (default 1/60) instead of the wall clock",
            HelpName = "SECONDS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = ParseFixedStep,
        };
        var script = new Option<string?>("--script") { Description = "Drive the game from a script file, or - for standard input", HelpName = "FILE|-", CustomParser = r => NotBlank(r, "--script", "a script file or -") };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "Where relative screenshot paths of a script go", HelpName = "DIR" };
        // Nullable so that 0 remains a usable seed; only when the option is absent does the
        // launcher seed from the system timestamp.
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N", CustomParser = ParseSeed };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one", HelpName = "NAME" };
        var demo = new Option<bool>("--demo") { Description = "Start the drawing showcase" };
        var puzzle = new Option<bool>("--puzzle") { Description = "Play the passenger puzzle as a game of its own: its start screen, then its levels" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the bus drive itself along the route" };
        // The parser answers a bare option itself, because ParsePositive reads the first token and
        // would fail on an empty list. Any value here makes the launcher run the benchmark and
        // return before it opens a script or data folder.
        var drawBench = new Option<double?>("--draw-bench")
        {
            Description = "Measure drawing speed against a bare raylib loop for SECONDS (default 10) and print both",
            HelpName = "SECONDS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? 10.0 : ParsePositive(r, "--draw-bench"),
        };
        var audioCapture = new Option<string?>("--audio-capture")
        {
            Description = "Write everything the game's mixer plays to FILE.wav (mono 16-bit at the mixer's rate, 44100 Hz), with or without a sound device",
            HelpName = "FILE",
            CustomParser = r => NotBlank(r, "--audio-capture", "a file to write"),
        };
        var debugDraw = new Option<bool>("--debug-draw") { Description = "Show the pedestrian overlay (paths, spawn and removal zones) in the driving scene; F3 toggles it" };

        // The same object registers its options on the root before parsing and reads them back
        // from the result inside the action.
        var services = ServiceOptionsCli.Create();
        var root = new RootCommand("Busway: drive a city bus, pick up passengers and solve the boarding puzzle.")
        {
            dataDir, headless, fixedStep, script, screenshotDir, seed, scene, demo, puzzle, autopilot, drawBench, debugDraw, audioCapture,
        };
        services.AddTo(root);

        root.Subcommands.Add(LevelCommand.Create(stdout, stderr));

        // The root's own action must be there before parsing, or a root with subcommands demands one.
        root.SetAction(result => new GameLauncher(stdout, stderr).Launch(new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Headless = result.GetValue(headless),
            FixedStep = result.GetResult(fixedStep) is null ? null : result.GetValue(fixedStep) ?? 1.0 / 60.0,
            Script = result.GetValue(script),
            ScreenshotDir = result.GetValue(screenshotDir),
            Seed = result.GetValue(seed),
            Scene = result.GetValue(scene),
            Demo = result.GetValue(demo),
            Puzzle = result.GetValue(puzzle),
            Autopilot = result.GetValue(autopilot),
            DrawBench = result.GetResult(drawBench) is null ? null : result.GetValue(drawBench) ?? 10.0,
            DebugDraw = result.GetValue(debugDraw),
            AudioCapture = result.GetValue(audioCapture),
            Services = services.Read(result),
        }));

        var parsed = root.Parse(args);
        // Returning here keeps a rejected value, which its parser turned into null, from being
        // launched as if the option had been left out.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                stderr.WriteLine($"busway: {error.Message}");
            }

            stderr.WriteLine("Try 'busway --help' for the options.");
            return ExitBadUsage;
        }

        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>
    /// The shortest and longest fixed frame: below a tenth of a millisecond a script's waits
    /// would take practically forever, above a second the game's clock jumps past what it can
    /// play (and far larger values overflow it).
    /// </summary>
    public const double MinFixedStep = 0.0001;

    public const double MaxFixedStep = 1.0;

    private static double? ParseFixedStep(ArgumentResult r)
    {
        if (r.Tokens.Count == 0)
        {
            return 1.0 / 60.0;
        }

        var text = r.Tokens[0].Value;
        // Both bounds are inclusive, and NaN fails both comparisons. The invariant culture makes
        // 0.02 read the same under any locale; 1e-3 passes as 0.001, while 2 is refused.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= MinFixedStep && v <= MaxFixedStep)
        {
            return v;
        }

        r.AddError($"--fixed-step takes a number of seconds from {MinFixedStep.ToString(CultureInfo.InvariantCulture)} to {MaxFixedStep.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return null;
    }

    private static ulong? ParseSeed(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        // NumberStyles.None admits digits only, so -1, +5 and 1,000 are refused, as is a number
        // too large for 64 bits.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        r.AddError($"--seed takes a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Needs an option that was given a value, since it reads the first token unchecked. Accepted
    /// text is returned untrimmed.
    /// </summary>
    private static string? NotBlank(ArgumentResult r, string option, string what)
    {
        var text = r.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{option} needs {what}; the value given is empty.");
            return null;
        }

        return text;
    }

    private static double? ParsePositive(ArgumentResult r, string option)
    {
        var text = r.Tokens[0].Value;
        // Zero, negatives and NaN fail v > 0; the finite check stops infinity, which would
        // otherwise pass as positive.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v))
        {
            return v;
        }

        r.AddError($"{option} takes a positive number of seconds, not '{text}'.");
        return null;
    }
}
