/*
 * Checks what a crash leaves behind and what the next start says about it. RunProbe starts a
 * separate program that dies of an uncaught exception, because such an exception in this process
 * would end the test run. The probe and the test share one temporary folder: the probe writes its
 * report and settings there, and the test then opens them with its own SettingsStore and
 * CrashReportService, as a next start would.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.CrashReporting;
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Services;

/// <summary>Crash reports from a real child process that dies of an uncaught exception.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("main", "fatal", "main thread gave up")]
    [InlineData("worker", "non-fatal", "worker thread gave up")]
    public void An_uncaught_exception_writes_a_report_after_saving_the_settings(string where, string kind, string message)
    {
        var (code, stderr) = RunProbe(where, kind);
        Assert.NotEqual(0, code);

        // Exactly one report must exist, so a crash handled twice would fail here.
        var report = Assert.Single(Directory.GetFiles(Path.Combine(_dir, CrashReportService.FolderName), "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains($"kind: {kind}", text, StringComparison.Ordinal);
        Assert.Contains("version: 9.9.9", text, StringComparison.Ordinal);
        Assert.Contains("os: ", text, StringComparison.Ordinal);
        Assert.Contains($"InvalidOperationException: {message}", text, StringComparison.Ordinal);
        Assert.Contains("info: probe: about to crash", text, StringComparison.Ordinal);
        Assert.Contains("Crash report written", stderr, StringComparison.Ordinal);

        // The value was never flushed by the probe itself: the report's flush kept it.
        var store = SettingsStore.Open(_dir, new Log());
        Assert.Equal(1234, store.GetInt("coins"));

        // The next start names the report once.
        var log = new Log();
        using var next = new CrashReportService(_dir, "9.9.9", log, null);
        next.AnnounceEarlierReports();
        next.AnnounceEarlierReports();
        // Two calls were made above, yet only one line may be logged.
        var line = Assert.Single(log.Lines);
        Assert.Contains(report, line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_regular_files_count_as_earlier_reports()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, CrashReportService.FolderName)).FullName;
        var report = Path.Combine(folder, "crash-20250101-000000-000-1.txt");
        File.WriteAllText(report, "time: then");
        // The pipe's name bears a later date than the report's, so picking the latest name without
        // checking the kind of file would announce the pipe.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(folder, "crash-20990101-000000-000-1.txt"))!)
        {
            mkfifo.WaitForExit();
        }

        var log = new Log();
        using var next = new CrashReportService(_dir, "9.9.9", log, null);
        next.AnnounceEarlierReports();
        Assert.Equal($"The last run crashed; its crash report is {report}", Assert.Single(log.Lines).Text);
    }

    /// <summary>
    /// Runs the probe to its end and returns its exit code and error output. A probe that has not
    /// ended after 60 seconds is killed with its children, so it cannot outlive the test.
    /// </summary>
    private (int Code, string Stderr) RunProbe(string where, string kind)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "crashprobe", "Busway.CrashProbe.dll");
        Assert.True(File.Exists(probe), $"crash probe not found at {probe}; the test project build copies it there");
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(_dir);
        psi.ArgumentList.Add(where);
        psi.ArgumentList.Add(kind);
        // The runtime's own crash dump is not what this test is about.
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var process = Process.Start(psi)!;
        // Both streams are read while the probe runs; left unread, a full pipe buffer would block
        // its writes and it would never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the crash probe did not end");
        }

        return (process.ExitCode, stderr.Result);
    }

    /// <summary>
    /// Finds the dotnet program in three tries: the path the command line tool passes on, then the
    /// installation the tests run on, then plain "dotnet", left to the search path.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        // The runtime directory lies three levels below the root, as in dotnet/shared, then the
        // framework's name, then its version, so three steps up reach the folder with the
        // executable.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
