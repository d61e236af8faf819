using System.Runtime.InteropServices;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Desktop.Tests.Window;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) sent to the game in its window: it quits the normal way and the
/// settings it has not flushed yet reach the disk.
/// </summary>
public sealed class QuitSignalTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-signal-").FullName;

    public QuitSignalTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_quit_signal_in_the_window_saves_what_was_not_flushed_yet(int signal, string name)
    {
        // Only a backup on disk: the store starts from it with changes settings.json lacks,
        // and with tenth-of-a-millisecond frames its own flush is minutes of frames away.
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json.bak"), """{"version":1,"values":{"coins":{"int":40}}}""");
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, ["dump -", "wait 3000"]);

        var signalled = 0;
        var run = BuswayRun.Start(
            ["--fixed-step", "0.0001", "--script", script, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display },
            TimeSpan.FromSeconds(120),
            (process, line) =>
            {
                if (line.StartsWith('{') && Interlocked.Exchange(ref signalled, 1) == 0)
                {
                    Assert.Equal(0, Kill(process.Id, signal));
                }
            });

        Assert.Equal(1, signalled);
        Assert.True(run.ExitCode == 128 + signal, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains($"{name} received; saving and quitting", run.Errors);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), $"settings.json was not written; stderr: {run.Errors}");
        var log = new Log();
        Assert.Equal(40, SettingsStore.Open(data, log).GetInt("coins"));
        Assert.Empty(log.Lines);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
