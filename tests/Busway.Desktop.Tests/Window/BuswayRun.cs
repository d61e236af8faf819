using System.Diagnostics;
using System.Text;

namespace Busway.Desktop.Tests.Window;

/// <summary>Runs the real busway executable (built beside the tests) and collects what it printed.</summary>
public sealed record BuswayRun(int ExitCode, string Output, string Errors)
{
    /// <summary>
    /// Runs busway to its end with standard input closed. <paramref name="onOutputLine"/> sees
    /// each line of standard output as it comes, with the running process (to signal it, say).
    /// </summary>
    public static BuswayRun Start(IReadOnlyList<string> args, IDictionary<string, string?> environment, TimeSpan timeout, Action<Process, string>? onOutputLine = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "busway.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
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

        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (output)
                {
                    output.Append(line).Append('\n');
                }

                onOutputLine?.Invoke(p, line);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (errors)
                {
                    errors.Append(line).Append('\n');
                }
            }
        };
        if (!p.Start())
        {
            throw new InvalidOperationException("could not start dotnet");
        }

        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.StandardInput.Close();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"busway {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s; stderr so far: {Text(errors)}");
        }

        // The parameterless wait also waits for the end of the redirected streams.
        p.WaitForExit();
        return new BuswayRun(p.ExitCode, Text(output), Text(errors));
    }

    private static string Text(StringBuilder sb)
    {
        lock (sb)
        {
            return sb.ToString();
        }
    }
}
