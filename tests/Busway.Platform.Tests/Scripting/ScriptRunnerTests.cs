/*
 * Tests the script runner by what can be seen from outside: its exit code, its error text, the
 * JSON it dumps and the state it leaves in the engine. Most tests pass lines to Run, which plays
 * them on a fresh host from NewHost, so counts start at zero each time. The scene's only button
 * changes a label, a store entry and the log together, giving the text, store and log commands
 * something to check. The stream test drives its runner by hand instead, because its lines have to
 * arrive between frames.
 */
using System.Text.Json.Nodes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Scripting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Scripting;

/// <summary>
/// The exit codes checked here are 0 for a script that ran to its end or quit, 1 for a well-formed
/// line that failed when it ran, and 2 for a line that could not be accepted as written.
/// </summary>
public class ScriptRunnerTests
{
    /// <summary>A scene with a counter button and a label it updates; the store keeps the count.</summary>
    private static HeadlessHost NewHost()
    {
        var catalogue = new SceneCatalogue("test").Add("Menu", (e, _) =>
        {
            var canvas = UiFactory.Canvas(e, "Canvas");
            var label = UiFactory.Text(canvas, "Label", "Count 0", Placement.Center(300, 60, 0, -120));
            var count = 0;
            UiFactory.Button(canvas, "Add", "Add one", Placement.Center(240, 80), () =>
            {
                // Counting up first makes the label, the store and the log agree on the number:
                // after the second click they read "Count 2", 2 and "now 2".
                count++;
                label.Value = $"Count {count}";
                e.Store.SetInt("count", count);
                e.Log.Info($"Added, now {count}");
            });
        });
        // No frame is stepped here, so a script's first line is looked at before the scene has had
        // its first frame.
        var host = new HeadlessHost(new EngineOptions { Catalogue = catalogue });
        host.Engine.Scenes.LoadSceneNow("Menu");
        return host;
    }

    private static (int Code, string Err, string Out, HeadlessHost Host) Run(params string[] lines) => ScriptRun.On(NewHost(), lines);

    [Fact]
    public void A_script_that_holds_exits_zero_and_its_clicks_go_through_the_ui()
    {
        // By the time wait-for-log starts, the second click has already logged "now 2". The
        // command therefore has to accept entries written earlier, or it would time out after 1 s
        // and the script would exit with 1.
        var (code, err, _, host) = Run(
            "# a comment, then a blank line",
            string.Empty,
            "click \"Add one\"",
            "click \"Add one\"  # trailing comment",
            "expect-text \"Count 2\"",
            "expect-no-text \"Count 3\"",
            "expect-store count 2",
            "wait-for-log \"now 2\" 1",
            "wait 0.5",
            "expect-log \"Added, now 1\"");
        Assert.Equal(0, code);
        Assert.Equal(string.Empty, err);
        Assert.True(host.Engine.Clock.RealTime >= 0.5f);
    }

    /// <summary>
    /// A key that was never stored is not the same as 0, so "expect-store missing 0" fails. The key
    /// cases "A,B", "+65" and "65" are forms that .NET's own enum parsing accepts, so a bare
    /// Enum.Parse would let them through. 1e308 is a finite double yet far beyond a float's range
    /// of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("expect-text \"Count 9\"", 1, "script line 2: expect-text \"Count 9\": no visible text contains \"Count 9\"")]
    [InlineData("expect-store count 5", 1, "script line 2: expect-store count 5: \"count\" is 1, expected 5")]
    [InlineData("expect-store missing 0", 1, "\"missing\" is not stored")]
    [InlineData("wait-for \"Never\" 0.25", 1, "script line 2: wait-for \"Never\" 0.25: timed out: no visible text contains \"Never\"")]
    [InlineData("click \"Nope\"", 1, "script line 2: click \"Nope\": no visible interactable button labelled \"Nope\"")]
    [InlineData("tap-object Ghost", 1, "no active object \"Ghost\"")]
    [InlineData("jump 3", 2, "script line 2: jump 3: unknown command \"jump\"")]
    [InlineData("wait soon", 2, "script line 2: wait soon: \"soon\" is not a number of seconds (usage: wait SECONDS)")]
    [InlineData("click \"Add one", 2, "script line 2: click \"Add one: a quoted text is not closed")]
    [InlineData("key Hyper 1", 2, "\"Hyper\" is not a key name")]
    [InlineData("quit now", 2, "expected 0 arguments, found 1")]
    [InlineData("dump \"\"", 2, "dump \"\": the path is empty (usage: dump PATH|-)")]
    [InlineData("dump \"a\0b\"", 2, "the path \"a\\x00b\" holds a NUL character")]
    [InlineData("screenshot \"\"", 2, "the path is empty (usage: screenshot PATH)")]
    [InlineData("wait 1e300", 2, "\"1e300\" is more than 3600 seconds, the longest a script may wait")]
    [InlineData("wait-for \"Never\" 3601", 2, "\"3601\" is more than 3600 seconds")]
    [InlineData("key \"A,B\" 0.1", 2, "\"A,B\" is not a key name")]
    [InlineData("key +65 0.1", 2, "\"+65\" is not a key name")]
    [InlineData("key 65 0.1", 2, "\"65\" is not a key name")]
    [InlineData("tap 1e308 5", 2, "\"1e308\" is too large a number")]
    public void Failures_name_the_line_and_give_the_right_exit_code(string line, int expected, string message)
    {
        var (code, err, _, _) = Run("click \"Add one\"", line, "expect-text \"unreachable\"");
        Assert.Equal(expected, code);
        Assert.Contains(message, err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void A_huge_or_binary_line_is_shown_cut_and_escaped_in_its_message()
    {
        // Holds a terminal's clear-screen sequence and a right-to-left override, which would
        // garble a console if printed raw. The whole line is 13 characters up to and including the
        // opening quote, 5 of control text, 1,000,000 of x and a closing quote: 1,000,019, which
        // the pattern below matches. The count is thus of the full line, not of the quoted text,
        // which would give 1,000,005.
        var huge = "expect-text \"\u001b[2J\u202e" + new string('x', 1_000_000) + "\"";

        var (code, err, _, _) = Run(huge);

        Assert.Equal(1, code);
        var line = Assert.Single(err.Trim().Split('\n'));
        Assert.InRange(line.Length, 1, 1000);
        Assert.Contains("\\x1B[2J\\u202E", line);
        Assert.Matches(@"… \(100001\d characters\)", line);
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u202e', line);
    }

    [Fact]
    public void Keys_are_known_by_name_in_any_case_and_digits_by_themselves()
    {
        Assert.Equal(Busway.Platform.Input.Key.F9, ScriptLine.ParseKey("f9"));
        // A single digit names the digit key; it is not read as the enum's numeric value.
        Assert.Equal(Busway.Platform.Input.Key.D5, ScriptLine.ParseKey("5"));
        Assert.Equal(Busway.Platform.Input.Key.Escape, ScriptLine.ParseKey("ESCAPE"));
    }

    [Fact]
    public void The_dump_writes_a_nan_or_infinity_as_text_wherever_a_section_holds_one()
    {
        // JSON has no number for NaN or infinity, and System.Text.Json throws on them by default.
        // The values are therefore placed in the store and in a registered section, there at the
        // top level, in an array and in a nested object, to check that the replacement reaches
        // each depth.
        var host = NewHost();
        host.Engine.Store.SetFloat("nan", float.NaN);
        host.Engine.Store.SetFloat("up", float.PositiveInfinity);
        host.Engine.RegisterDumpSection("volumes", () => new JsonObject
        {
            ["Music"] = float.NaN,
            ["applied"] = new JsonArray(1.0, double.NegativeInfinity),
            ["inner"] = new JsonObject { ["speed"] = float.PositiveInfinity, ["fine"] = 0.5f },
        });

        var dump = JsonNode.Parse(StateDump.Build(host.Engine).ToJsonString())!;

        Assert.Equal("NaN", (string?)dump["store"]!["nan"]);
        Assert.Equal("Infinity", (string?)dump["store"]!["up"]);
        // Finite neighbours must stay numbers and keep their place: 1.0 is written as 1, and 0.5
        // is unchanged.
        Assert.Equal("""{"Music":"NaN","applied":[1,"-Infinity"],"inner":{"speed":"Infinity","fine":0.5}}""", dump["volumes"]!.ToJsonString());
    }

    [Fact]
    public void A_bad_line_anywhere_in_a_file_stops_the_script_before_anything_runs()
    {
        // The click is valid and comes first, yet the count stays 0: lines known in advance are
        // checked together before the first one runs.
        var (code, _, _, host) = Run("click \"Add one\"", "bogus");
        Assert.Equal(2, code);
        Assert.Equal(0, host.Engine.Store.GetInt("count"));
    }

    [Fact]
    public void Quit_ends_at_once_and_dump_writes_one_json_line()
    {
        // The last line would fail if it ran, so exit code 0 shows that quit ended the script
        // before it.
        var (code, _, output, _) = Run("click \"Add one\"", "dump -", "quit", "expect-text \"never checked\"");
        Assert.Equal(0, code);
        var lines = output.Trim().Split('\n');
        Assert.Single(lines);
        var dump = JsonNode.Parse(lines[0])!.AsObject();
        foreach (var field in new[] { "frame", "time", "realTime", "timeScale", "activeScene", "scenes", "texts", "buttons", "store", "log" })
        {
            Assert.True(dump.ContainsKey(field), field);
        }

        Assert.Equal("Menu", (string?)dump["activeScene"]);
        Assert.Contains("Count 1", dump["texts"]!.AsArray().Select(t => (string?)t));
        var button = dump["buttons"]!.AsArray().Single()!;
        Assert.Equal("Add one", (string?)button["label"]);
        Assert.True((bool)button["interactable"]!);
        Assert.Equal(1, (int)dump["store"]!["count"]!);
    }

    [Fact]
    public void The_memory_section_counts_what_was_allocated_between_two_dumps()
    {
        var (code, _, output, _) = Run("dump -", "click \"Add one\"", "wait 0.5", "dump -", "quit");
        Assert.Equal(0, code);
        var dumps = output.Trim().Split('\n').Select(l => JsonNode.Parse(l)!["memory"]!.AsObject()).ToList();
        Assert.Equal(2, dumps.Count);
        // Allocated bytes must strictly grow, since the click and the frames in between allocate.
        // Collections may not happen in so short a run, so their counts only must not fall.
        Assert.True((long)dumps[1]["allocatedBytes"]! > (long)dumps[0]["allocatedBytes"]!);
        foreach (var gen in new[] { "gen0Collections", "gen1Collections", "gen2Collections" })
        {
            Assert.True((int)dumps[1][gen]! >= (int)dumps[0][gen]!, gen);
        }
    }

    [Fact]
    public void Lines_from_a_stream_run_as_they_arrive()
    {
        var host = NewHost();
        var pipe = new BlockingReader();
        var output = new StringWriter();
        // Lockstep is not set, so frames go on while the pipe is empty. The lines are sent from
        // this same thread, so a BeforeFrame that waited for one would hang the first Pump call.
        var runner = new ScriptRunner(host.Engine, ScriptSource.FromStream(pipe), new ScriptRunnerOptions { Output = output, Errors = TextWriter.Null });

        // Gives the exit code as soon as there is one, or null if the script is still going after
        // the given number of frames.
        int? Pump(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (runner.BeforeFrame() is { } code)
                {
                    return code;
                }

                host.Step();
                // Headless frames take almost no real time, so this pause lets lines reach the
                // runner; 200 frames allow at least 200 ms.
                Thread.Sleep(1);
            }

            return null;
        }

        Assert.Null(Pump(5));
        pipe.Send("click \"Add one\"");
        pipe.Send("dump -");
        // Null again although both lines have run: an open pipe keeps the script alive. Only the
        // null line that Close sends, which a reader takes as the end of input, lets it finish
        // with 0.
        Assert.Null(Pump(200));
        Assert.Contains("Count 1", output.ToString());
        pipe.Close();
        Assert.Equal(0, Pump(500));
    }
}
