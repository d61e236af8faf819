using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Busway.Bench;

/// <summary>
/// From process start to the first drawn frame, under a virtual display: the published game
/// (ReadyToRun) showing its start screen, and a bare raylib window from the same executable that
/// loads the same two fonts and draws one frame. Each run is timed until the process reports its
/// first frame on standard output (the game through a script's dump right after that frame);
/// closing down is left out of the time. Needs the game published first:
/// <c>dotnet publish src/Busway.Desktop -c Release -r linux-x64 -o artifacts/publish</c>
/// (or BUSWAY_PUBLISHED naming the executable) and Xvfb (a display is started when none is set).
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

        // One frame drawn, a dump line at the start of the next, then quit.
        File.WriteAllLines(_script, ["wait 0.001", "dump -", "quit"]);
        _display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(_display))
        {
            _display = ":97";
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 1280x720x24") { UseShellExecute = false, RedirectStandardError = true });
            Thread.Sleep(1000);
        }
    }

    /// <summary>The last run closes down outside the timed part.</summary>
    [IterationCleanup]
    public void FinishRun()
    {
        if (_running is { } p)
        {
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var code = p.ExitCode;
            p.Dispose();
            _running = null;
            if (code != 0)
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
    public int GameFirstFrame() => Run("--script", _script, "--data-dir", _data);

    [Benchmark(Baseline = true)]
    public int BareWindowWithFonts() => Run("--bare-window-start");

    private int Run(params string[] args)
    {
        var info = new ProcessStartInfo(_exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = _display;
        var p = Process.Start(info)!;
        _running = p;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"{_exe} {string.Join(' ', args)} ended before its first frame");
        return line.Length;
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
