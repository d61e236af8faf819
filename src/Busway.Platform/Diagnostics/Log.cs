namespace Busway.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>One line of the game's log, as the game wrote it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>
/// The game's log. Lines are kept exactly as written: sinks decide how to decorate them
/// (standard error gets the level, the file gets a time). Tests read <see cref="Lines"/>.
/// </summary>
public sealed class Log
{
    private const int Kept = 512;
    private readonly LogLine[] _ring = new LogLine[Kept];
    private readonly List<ILogSink> _sinks = [];
    private readonly object _gate = new();
    private int _next;
    private int _count;

    /// <summary>Frame number stamped on new lines; the host keeps it current.</summary>
    public long Frame { get; set; }

    public event Action<LogLine>? LineWritten;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    // Worker threads (a service's continuation) may log too, so writing takes a lock here:
    // this is engine plumbing, not game code.
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Frame);
        ILogSink[] sinks;
        lock (_gate)
        {
            _ring[_next] = line;
            _next = (_next + 1) % Kept;
            if (_count < Kept)
            {
                _count++;
            }

            sinks = [.. _sinks];
        }

        foreach (var sink in sinks)
        {
            sink.Write(line);
        }

        LineWritten?.Invoke(line);
    }

    /// <summary>The most recent lines, oldest first (at most 512).</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                var result = new LogLine[_count];
                var start = (_next - _count + Kept) % Kept;
                for (var i = 0; i < _count; i++)
                {
                    result[i] = _ring[(start + i) % Kept];
                }

                return result;
            }
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Flush()
    {
        ILogSink[] sinks;
        lock (_gate)
        {
            sinks = [.. _sinks];
        }

        foreach (var sink in sinks)
        {
            sink.Flush();
        }
    }
}

public interface ILogSink
{
    void Write(LogLine line);

    void Flush();
}
