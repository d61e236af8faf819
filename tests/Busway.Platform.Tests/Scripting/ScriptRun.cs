using Busway.Platform.Hosting;
using Busway.Platform.Scripting;

namespace Busway.Platform.Tests.Scripting;

/// <summary>Runs a script's lines on a headless host frame by frame until the runner gives its exit code.</summary>
internal static class ScriptRun
{
    public static (int Code, string Err, string Out, HeadlessHost Host) On(HeadlessHost host, params string[] lines)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var runner = new ScriptRunner(host.Engine, ScriptSource.FromLines(lines), new ScriptRunnerOptions { Errors = err, Output = output });
        for (var frame = 0; frame < 10_000; frame++)
        {
            if (runner.BeforeFrame() is { } code)
            {
                return (code, err.ToString(), output.ToString(), host);
            }

            host.Step();
        }

        throw new TimeoutException("script never ended");
    }
}
