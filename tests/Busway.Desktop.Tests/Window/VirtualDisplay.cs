using System.Diagnostics;

namespace Busway.Desktop.Tests.Window;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, otherwise an Xvfb
/// started here (1280×720, 24-bit) and stopped when the tests are done.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        // Xvfb picks a free display number itself and prints it (-displayfd 1), so test
        // classes that each start one at the same moment never end up sharing a number.
        var p = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        if (p is not null)
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(number.Result, out var n) && !p.HasExited)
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
