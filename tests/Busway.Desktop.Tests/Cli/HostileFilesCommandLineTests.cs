/*
 * Starts the game as a child process through BuswayRun.Start and judges it by its exit code, its
 * error text and, for the signal, the time it takes to end. Each test lays its obstacle first,
 * then runs a short script, because the game meets the obstacle while it starts, fetches or saves.
 * xUnit builds a new instance for each test, so _dir and what Script writes there belong to one
 * test, and Dispose deletes them afterwards. The obstacles are Unix ones: mkfifo, /dev/full and
 * the kill call of libc.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Busway.Desktop.Tests.Window;

namespace Busway.Desktop.Tests.Cli;

/// <summary>
/// The real executable, headless, against files and servers that would hold it: a named pipe where
/// consent.json or the remote configuration should be, and a server that never answers while a
/// quit signal comes.
/// </summary>
public sealed class HostileFilesCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in the same test would overwrite the first script.
    /// </summary>
    private string Script(params string[] lines)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Opening a pipe to read blocks until something opens it to write, and nothing here does, so a
    /// plain open of this path would hang. The exit code is checked so that a missing pipe cannot
    /// pass for a handled one.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void Named_pipes_for_consent_and_remote_configuration_are_refused_and_the_run_goes_on()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        MakeFifo(Path.Combine(data, "consent.json"));
        var remote = Path.Combine(_dir, "remote.json");
        MakeFifo(remote);

        // Before, the first headless frame waited for the worker that was blocked opening the pipe.
        var run = BuswayRun.Start(
            ["--headless", "--scene", "Startup", "--data-dir", data, "--remote-config", remote, "--script", Script("wait 1", "dump -", "quit")],
            new Dictionary<string, string?>(),
            TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains($"consent: {Path.Combine(data, "consent.json")} is a named pipe, not a consent file; the form will be asked again", run.Errors, StringComparison.Ordinal);
        // Exactly one error line may name the remote file: a failure reported twice fails here,
        // and so does silence.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains(remote, StringComparison.Ordinal));
        Assert.Contains($"error: remote config: fetch from {remote} failed: the file is a named pipe, not a file", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_quit_signal_ends_a_headless_run_soon_while_a_worker_waits_on_a_silent_server()
    {
        // A server that takes the connection and never answers: the fetch runs into its time-out.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        // Accepted clients are kept in the list so that they stay referenced and their connections
        // stay open. The loop ends when the listener is disposed at the end of the test, which
        // makes the pending accept throw.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try
                {
                    held.Add(await silent.AcceptTcpClientAsync());
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        }, TestContext.Current.CancellationToken);
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        var address = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/config.json";
        var signalled = Stopwatch.StartNew();
        var sent = 0;
        var run = BuswayRun.Start(
            ["--headless", "--scene", "Startup", "--consent", "not-required", "--data-dir", Path.Combine(_dir, "data"), "--remote-config", address, "--script", Script("dump -", "wait 3000")],
            new Dictionary<string, string?>(),
            TimeSpan.FromSeconds(60),
            (process, line) =>
            {
                // The script's dump prints a line that begins with a brace, which shows the game
                // is running its script. The exchange lets the first such line through and no
                // later one, so one signal is sent. The clock restarts just before it, leaving
                // start-up time out of the measurement.
                if (line.StartsWith('{') && Interlocked.Exchange(ref sent, 1) == 0)
                {
                    signalled.Restart();
                    Assert.Equal(0, Kill(process.Id, 15));
                }
            });
        var took = signalled.Elapsed;

        // Without this check, a run that ended before its dump would be judged although no signal
        // was sent.
        Assert.Equal(1, sent);
        // 143 is 128 + 15, the usual exit code for a process ended by SIGTERM.
        Assert.True(run.ExitCode == 143, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("SIGTERM received; saving and quitting", run.Errors, StringComparison.Ordinal);

        // The fetch's own time-out is 4 s; the signal must not wait for it.
        Assert.True(took < TimeSpan.FromSeconds(2), $"the run took {took.TotalSeconds:0.0} s to end after SIGTERM");
        foreach (var client in held)
        {
            client.Dispose();
        }
    }

    [Fact]
    public void A_quit_whose_save_fails_says_what_is_lost_exits_4_and_leaves_no_temporary_file()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;

        // A full disk: the temporary file opens, and writing it fails.
        File.CreateSymbolicLink(Path.Combine(data, "settings.json.tmp"), "/dev/full");

        // Accepting the first-run notice changes "permission", and the grant "coins" and "oneTIme".
        var run = BuswayRun.Start(
            ["--headless", "--scene", "MainMenu", "--data-dir", data, "--script", Script("click \"Accept and continue\"", "wait 0.2", "quit")],
            new Dictionary<string, string?>(),
            TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}: {run.Errors}");
        var line = Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("error: settings:", StringComparison.Ordinal));
        // The changed keys are expected in ordinal order, so a new key that the grant changes must
        // be put in its sorted place here.
        Assert.StartsWith("error: settings: quitting without saving: \"coins\", \"oneTIme\", \"permission\" changed since the last save and are not in " + Path.Combine(data, "settings.json"), line, StringComparison.Ordinal);
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "settings.json.tmp")) || Directory.Exists(Path.Combine(data, "settings.json.tmp")), "the temporary file was left behind");
    }

    /// <summary>
    /// Returns 0 when the signal was sent; the test passes 15, which is SIGTERM.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
