using System.Diagnostics;

namespace Busway.Desktop.Tests.Window;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, otherwise an Xvfb
/// started here (1280×720, 24-bit) and stopped when the tests are done.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    // Fixtures of two test classes start together; one at a time, the second sees the first's
    // lock file instead of taking the same number and drawing on a server the first one stops.
    private static readonly Lock StartLock = new();

    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        using var one = StartLock.EnterScope();
        for (var n = 90 + (Environment.ProcessId % 50); n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                break;
            }

            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();

            // Ready once its socket appears; gone at once if the number was taken meanwhile.
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        throw new InvalidOperationException("No X display: DISPLAY is not set and Xvfb could not be started (install the xvfb package).");
    }

    public string Display { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb?.Dispose();
    }
}
