using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Platform.Services.CrashReporting;

/// <summary>
/// Crash reports as text files in crashes/ under the data folder: time, version, system, whether
/// it counts as fatal, the exception with its stack and the last log lines. Before a report is
/// written the settings store is flushed, so a crash loses no progress. Attached to the process it
/// catches unhandled exceptions of every thread and unobserved task failures. The next start logs
/// one line naming the newest report not yet announced.
/// </summary>
public sealed class CrashReportService : ICrashReporter, IDisposable
{
    public const string FolderName = "crashes";
    public const int LogLinesKept = 40;
    private const string Announced = ".announced";

    private readonly Log _log;
    private readonly string? _folder;
    private readonly string _version;
    private readonly Action? _beforeReport;
    private volatile bool _fatal;
    private bool _attached;
    private int _reports;

    public CrashReportService(string? dataDirectory, string version, Log log, Action? beforeReport)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _folder = dataDirectory is null ? null : Path.Combine(dataDirectory, FolderName);
        _version = version ?? throw new ArgumentNullException(nameof(version));
        _beforeReport = beforeReport;
    }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _fatal;
        set => _fatal = value;
    }

    public int ReportsWritten => Volatile.Read(ref _reports);

    public string? Folder => _folder;

    /// <summary>Catches what no code caught: exceptions that end a thread, and faulted tasks nobody looked at.</summary>
    public void AttachToProcess()
    {
        if (_attached)
        {
            return;
        }

        _attached = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public void Dispose()
    {
        if (_attached)
        {
            _attached = false;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
        }
    }

    /// <summary>Logs one line naming the newest report of an earlier run, once.</summary>
    public void AnnounceEarlierReports()
    {
        if (_folder is null || !Directory.Exists(_folder))
        {
            return;
        }

        try
        {
            // Only regular files are reports: a pipe or folder of that name is nobody's report.
            var fresh = Directory.GetFiles(_folder, "crash-*.txt")
                .Where(f => !File.Exists(f + Announced) && FileKind.NotARegularFile(f) is null)
                .Order(StringComparer.Ordinal)
                .ToList();
            if (fresh.Count == 0)
            {
                return;
            }

            var more = fresh.Count > 1 ? $" ({fresh.Count - 1} more beside it)" : string.Empty;
            _log.Error($"The last run crashed; its crash report is {fresh[^1]}{more}");
            foreach (var f in fresh)
            {
                File.WriteAllText(f + Announced, string.Empty);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"crash reports: cannot read {_folder}: {e.Message}");
        }
    }

    public string? Record(Exception exception, bool uncaught)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var fatal = uncaught && _fatal;
        try
        {
            _beforeReport?.Invoke();
        }
        catch (Exception e)
        {
            _log.Error($"crash reports: saving the settings before the report failed: {e.Message}");
        }

        Interlocked.Increment(ref _reports);
        _log.Error($"{(fatal ? "Fatal" : "Non-fatal")} exception recorded: {exception.GetType().Name}: {exception.Message}");
        if (_folder is null)
        {
            _log.Flush();
            return null;
        }

        try
        {
            Directory.CreateDirectory(_folder);
            var now = DateTimeOffset.UtcNow;
            var path = Path.Combine(_folder, $"crash-{now:yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}.txt");
            var temp = path + ".tmp";
            File.WriteAllText(temp, Compose(exception, fatal, uncaught, now));
            File.Move(temp, path, overwrite: true);
            _log.Error($"Crash report written: {path}");
            _log.Flush();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"crash reports: cannot write a report to {_folder}: {e.Message}");
            _log.Flush();
            return null;
        }
    }

    private string Compose(Exception exception, bool fatal, bool uncaught, DateTimeOffset now)
    {
        var sb = new StringBuilder();
        sb.Append("time: ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture));
        sb.Append("version: ").AppendLine(_version);
        sb.Append("os: ").AppendLine(RuntimeInformation.OSDescription);
        sb.Append("runtime: ").AppendLine(RuntimeInformation.FrameworkDescription);
        sb.Append("kind: ").AppendLine(fatal ? "fatal" : "non-fatal");
        sb.Append("uncaught: ").AppendLine(uncaught ? "yes" : "no");
        sb.Append("thread: ").AppendLine(Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture));
        sb.AppendLine();
        sb.AppendLine("exception:");
        sb.AppendLine(exception.ToString());
        sb.AppendLine();
        sb.AppendLine("last log lines:");
        var lines = _log.Lines;
        for (var i = Math.Max(0, lines.Count - LogLinesKept); i < lines.Count; i++)
        {
            sb.Append(lines[i].Level == LogLevel.Error ? "error: " : "info: ").AppendLine(lines[i].Text);
        }

        return sb.ToString();
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
        {
            Record(ex, uncaught: true);
        }
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Record(e.Exception, uncaught: true);
        // The failure is on record; it does not also end the game.
        e.SetObserved();
    }
}
