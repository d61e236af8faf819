using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Storage;

/// <summary>
/// Runs the store probe (tests/Busway.StoreProbe) as a child process that flushes a growing
/// counter in a tight loop, kills it at random moments and checks that every value it
/// reported as flushed is on disk and readable.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int Kills = 8;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_flushed_value_survives_the_process_being_killed()
    {
        var random = new Random();
        var lastReported = 0;
        for (var round = 0; round < Kills; round++)
        {
            var reported = RunAndKill(random.Next(0, 120), out var stderr);
            Assert.True(reported > lastReported, $"round {round}: the probe reported no new flush (last {lastReported}); stderr: {stderr}");
            lastReported = reported;

            var log = new Log();
            var store = SettingsStore.Open(_dir.Path, log);
            Assert.True(log.Lines.Count == 0, $"round {round}: opening logged '{string.Join(" / ", log.Lines.Select(l => l.Text))}'");
            var counter = store.GetInt("counter");
            Assert.True(counter >= reported, $"round {round}: stored counter {counter} is older than the reported flush {reported}");

            // The file is one consistent flush, not a mix of two.
            Assert.Equal(counter / 2f, store.GetFloat("half"));
            Assert.Equal(counter.ToString(CultureInfo.InvariantCulture), store.GetString("label"));
            lastReported = counter;
        }
    }

    private int RunAndKill(int extraMilliseconds, out string stderr)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(ProbePath());
        psi.ArgumentList.Add(_dir.Path);

        var last = 0;
        var first = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            // Only whole lines count; a line cut by the kill is ignored.
            if (e.Data is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                Volatile.Write(ref last, Math.Max(Volatile.Read(ref last), value));
                first.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } text)
            {
                lock (errors)
                {
                    errors.AppendLine(text);
                }
            }
        };

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Generous guard against a probe that never starts; not a measured time.
            if (first.Wait(TimeSpan.FromSeconds(60)))
            {
                Thread.Sleep(extraMilliseconds);
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit();
        }

        lock (errors)
        {
            stderr = errors.ToString();
        }

        return Volatile.Read(ref last);
    }

    private static string ProbePath()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "storeprobe", "Busway.StoreProbe.dll");
        Assert.True(File.Exists(path), $"store probe not found at {path}; the test project build copies it there");
        return path;
    }

    /// <summary>The dotnet host running these tests, so the probe gets the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        // <root>/shared/Microsoft.NETCore.App/<version>/ → <root>/dotnet
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
