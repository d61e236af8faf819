/*
 * Starts busway.dll as a child process and talks to it step by step: script lines go in through
 * stdin and JSON dumps come back on stdout. The output handlers run on other threads, so they hand
 * dumps and error lines to the test through concurrent collections. The local function Frame pairs
 * each batch of lines with one dump, and the frame numbers it returns show whether the game moved
 * on. The display is shared through the fixture, while the temporary folder belongs to one test
 * case.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Busway.Desktop.Tests.Window;

/// <summary>
/// The real executable fed its script through a pipe by a program that takes its time, headless
/// and in the window with a fixed step: no frame passes while the program decides, the game
/// sleeps meanwhile, and a quit signal still ends it the normal way.
/// </summary>
public sealed class PipedScriptTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-pipe-").FullName;

    public PipedScriptTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piped_script_runs_in_lockstep_and_the_game_sleeps_while_it_waits(bool headless)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "busway.dll"));
        // With "-" as the script the game takes its commands from stdin, which stays open until
        // the process has ended.
        foreach (var a in (string[])[headless ? "--headless" : "--fixed-step", "--data-dir", Path.Combine(_dir, "data"), "--seed", "3", "--screenshot-dir", _dir, "--script", "-"])
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = _display.Display;
        var dumps = new BlockingCollection<JsonObject>();
        var errors = new ConcurrentQueue<string>();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith('{'))
            {
                dumps.Add(JsonNode.Parse(line)!.AsObject());
            }
        };
        p.ErrorDataReceived += (_, e) => errors.Enqueue(e.Data ?? string.Empty);
        Assert.True(p.Start());
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // Each call must send exactly one dump command: with none the take times out after 60
            // seconds, with two the next call gets an old frame number.
            long Frame(params string[] lines)
            {
                foreach (var l in lines)
                {
                    p.StandardInput.WriteLine(l);
                }

                p.StandardInput.Flush();
                Assert.True(dumps.TryTake(out var dump, TimeSpan.FromSeconds(60)), $"no dump came back; stderr: {string.Join('\n', errors)}");
                return (long)dump["frame"]!;
            }

            var first = Frame("wait 0.5", "dump -");
            // No line is sent between the two CPU readings, so the difference covers only the
            // wait.
            var cpu = p.TotalProcessorTime;
            Thread.Sleep(1500);
            var idle = p.TotalProcessorTime - cpu;
            Assert.Equal(first, Frame("dump -"));
            // Half a second at 60 steps a second is exactly 30 frames, however much real time has
            // passed.
            Assert.Equal(first + 30, Frame("wait 0.5", "screenshot lockstep.png", "dump -"));

            // A process that ran frames or spun while it waited would have used the whole 1.5 s.
            Assert.True(idle < TimeSpan.FromSeconds(0.6), $"{idle.TotalSeconds:0.00} s of CPU while waiting for a line");

            Assert.Equal(0, Kill(p.Id, 15));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "SIGTERM did not end the waiting game");
            // The overload with a timeout can return before redirected output is drained; this one
            // waits for the handlers too, so the SIGTERM line is in the queue before it is
            // searched.
            p.WaitForExit();
            // 128 + 15, the usual exit code for SIGTERM.
            Assert.Equal(143, p.ExitCode);
            Assert.Contains(errors, l => l.Contains("SIGTERM received; saving and quitting", StringComparison.Ordinal));
        }
        finally
        {
            // A failed assertion can leave the game waiting for input; it must be gone before
            // Dispose deletes its folder.
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
