using System.Globalization;
using System.Text;

namespace Busway.Platform.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file (normally <c>busway.log</c> in the data folder).
/// When the next line would pass <c>maxBytes</c> the file becomes <c>busway.log.1</c>
/// (replacing the older one) and a fresh file is started, so the log never grows without
/// bound. Writing to disk can fail; it never throws into the game: on the first failure the
/// sink says so once on standard error and stops writing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "busway.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _size;
    private bool _failed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>The file that holds the lines from before the last roll-over.</summary>
    public string RolledPath => Path + ".1";

    /// <summary>True once writing failed and the sink went quiet.</summary>
    public bool Failed
    {
        get
        {
            lock (_gate)
            {
                return _failed;
            }
        }
    }

    public static FileLogSink InDataDirectory(string dataDir, long maxBytes = DefaultMaxBytes) =>
        new(System.IO.Path.Combine(dataDir, DefaultFileName), maxBytes);

    public void Write(LogLine line)
    {
        // One enormous line (a pasted file, say) must not blow the size limit on its own.
        var limit = (int)Math.Min(64 * 1024, _maxBytes / 4);
        var body = line.Text.Length <= limit ? line.Text : $"{line.Text.AsSpan(0, limit)}… (cut: the line had {line.Text.Length} characters)";
        var text = string.Concat(
            DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
            line.Level == LogLevel.Error ? " error: " : " info: ",
            body);
        var bytes = Utf8.GetByteCount(text) + 1;

        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                if (_writer is null)
                {
                    Open();
                }

                if (_size > 0 && _size + bytes > _maxBytes)
                {
                    RollOver();
                }

                _writer!.Write(text);
                _writer.Write('\n');
                // Flushed per line: the log matters most right before a crash.
                _writer.Flush();
                _size += bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    private void Open()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        _writer = new StreamWriter(stream, Utf8);
    }

    private void RollOver()
    {
        Close();
        File.Move(Path, RolledPath, overwrite: true);
        Open();
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        Close();
        try
        {
            Console.Error.WriteLine($"error: log file {Path} cannot be written ({ex.Message}); file logging is off");
        }
        catch (IOException)
        {
        }
    }
}
