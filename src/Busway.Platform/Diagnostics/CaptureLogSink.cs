/*
 * Collects log lines in a growing list, with one lock around each access so threads can write
 * while another reads.
 */
namespace Busway.Platform.Diagnostics;

/// <summary>Keeps every line (the log itself keeps only the latest 512); for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                // A copy, so later writes or a Clear do not disturb a caller's enumeration.
                return [.. _lines];
            }
        }
    }

    public IReadOnlyList<LogLine> Errors => Lines.Where(l => l.Level == LogLevel.Error).ToList();

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    /// <summary>
    /// Write stores lines directly, so nothing waits here.
    /// </summary>
    public void Flush()
    {
    }
}
