namespace Busway.Platform.Services.CrashReporting;

/// <summary>A crash-reporting service: records exceptions as reports; uncaught ones as fatal once switched so.</summary>
public interface ICrashReporter
{
    /// <summary>Report uncaught exceptions as fatal crashes (off: as non-fatal). Safe from any thread.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Writes a report for <paramref name="exception"/>; returns its path, or null when none could be written.</summary>
    string? Record(Exception exception, bool uncaught);
}
