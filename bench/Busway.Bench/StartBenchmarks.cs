using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Busway.Bench;

/// <summary>
/// From process start to the first drawn frame, under a virtual display: the published game
/// (ReadyToRun) showing its start screen, and a bare raylib window from the same executable that
/// loads the same two fonts and draws one frame. Each run is timed until the process reports its
/// first frame (the bare window on standard output; the game by a script line right after that
/// frame that looks for a text no screen has, whose failure it reports on standard error at
/// once); closing down is left out of the time. Needs the game published first:
/// <c>dotnet publish src/Busway.Desktop -c Release -r linux-x64 -o artifacts/publish</c>
/// (or BUSWAY_PUBLISHED naming the executable) and Xvfb (a display of its own is started when none is set).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartBenchmarks
{
    private string _exe = string.Empty;
    private string _script = string.Empty;
    private string _data = string.Empty;
    private Process? _xvfb;
    private Process? _running;
    private string? _display;

    [GlobalSetup]
    public void Setup()
    {
        _exe = Environment.GetEnvironmentVariable("BUSWAY_PUBLISHED") ?? FindPublished();
        _data = Path.Combine(Path.GetTempPath(), $"busway-start-{Environment.ProcessId}");
        _script = Path.Combine(_data, "first-frame.txt");
        Directory.CreateDirectory(_data);

        // One frame drawn, then a check that fails at once and ends the run.
        File.WriteAllLines(_script, ["wait 0.001", "expect-text \"first frame drawn\""]);
        _display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(_display))
        {
            // Xvfb picks a free display number and prints it once it listens (-displayfd 1), so
            // two of these runs at once never share, and so kill, one display.
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            var number = _xvfb.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
            {
                throw new InvalidOperationException("Xvfb did not start: install the xvfb package, or set DISPLAY.");
            }

            _display = $":{n}";
        }
    }

    /// <summary>The last run closes down outside the timed part.</summary>
    [IterationCleanup]
    public void FinishRun()
    {
        if (_running is { } p)
        {
            p.WaitForExit();
            var code = p.ExitCode;
            p.Dispose();
            _running = null;

            // The game ends on its failed check (1); anything else is a fault.
            if (code is not (0 or 1))
            {
                throw new InvalidOperationException($"{_exe} exited with {code}");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _xvfb?.Kill();
        _xvfb?.Dispose();
    }

    [Benchmark]
    public int GameFirstFrame() => Run(fromErrors: true, "--script", _script, "--data-dir", _data);

    [Benchmark(Baseline = true)]
    public int BareWindowWithFonts() => Run(fromErrors: false, "--bare-window-start");

    private int Run(bool fromErrors, params string[] args)
    {
        var info = new ProcessStartInfo(_exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = _display;
        var p = Process.Start(info)!;
        _running = p;
        var marks = fromErrors ? p.StandardError : p.StandardOutput;
        var other = fromErrors ? p.StandardOutput : p.StandardError;
        _ = other.ReadToEndAsync();
        for (var line = marks.ReadLine(); line is not null; line = marks.ReadLine())
        {
            if (!fromErrors || line.Contains("script line", StringComparison.Ordinal))
            {
                _ = marks.ReadToEndAsync();
                return line.Length;
            }
        }

        throw new InvalidOperationException($"{_exe} {string.Join(' ', args)} ended before its first frame");
    }

    private static string FindPublished()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var exe = Path.Combine(dir.FullName, "artifacts", "publish", "busway");
                if (File.Exists(exe))
                {
                    return exe;
                }
            }
        }

        throw new InvalidOperationException("No published game: run dotnet publish src/Busway.Desktop -c Release -r linux-x64 -o artifacts/publish first, or set BUSWAY_PUBLISHED.");
    }
}
