namespace Busway.Platform.Diagnostics;

/// <summary>Writes "info: TEXT" / "error: TEXT" lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();

    public StderrLogSink()
        : this(Console.Error)
    {
    }

    /// <summary>Tests pass a writer of their own.</summary>
    public StderrLogSink(TextWriter writer)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
    }

    public void Write(LogLine line)
    {
        var prefix = line.Level == LogLevel.Error ? "error: " : "info: ";
        lock (_gate)
        {
            try
            {
                _writer.WriteLine(prefix + line.Text);
                _writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A closed terminal must not take the game down with it.
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
            }
        }
    }
}
