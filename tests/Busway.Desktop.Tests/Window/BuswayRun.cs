using System.Diagnostics;

namespace Busway.Desktop.Tests.Window;

/// <summary>Runs the real busway executable (built beside the tests) and collects what it printed.</summary>
public sealed record BuswayRun(int ExitCode, string Output, string Errors)
{
    public static BuswayRun Start(IReadOnlyList<string> args, IDictionary<string, string?> environment, TimeSpan timeout)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "busway.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (k, v) in environment)
        {
            if (v is null)
            {
                info.Environment.Remove(k);
            }
            else
            {
                info.Environment[k] = v;
            }
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"busway {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s; stderr so far: {errors.Result}");
        }

        p.WaitForExit();
        return new BuswayRun(p.ExitCode, output.Result, errors.Result);
    }
}
