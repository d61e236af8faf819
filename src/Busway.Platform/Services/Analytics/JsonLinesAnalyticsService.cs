using System.Text;
using System.Text.Json;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Services.Analytics;

/// <summary>
/// Analytics as JSON lines: each event is one line {"name","params":{...},"time"} appended to
/// analytics/events.jsonl in the data folder, with one write per line. At start a last line left
/// without its end (a process killed mid-write) is cut off, so the file only ever holds whole
/// lines; past <see cref="RollBytes"/> the file is renamed events-1.jsonl (older ones move up) and
/// a fresh one begins. Without a folder events are only counted and kept in memory.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const int KeptFiles = 5;

    private readonly Log _log;
    private readonly string? _folder;
    private readonly List<string> _recent = [];
    private FileStream? _stream;
    private bool _failed;

    public JsonLinesAnalyticsService(string? dataDirectory, Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _folder = dataDirectory is null ? null : Path.Combine(dataDirectory, FolderName);
    }

    /// <summary>Size at which the event file is rolled.</summary>
    public long RollBytes { get; init; } = 1 << 20;

    public int EventsSent { get; private set; }

    public string? FilePath => _folder is null ? null : Path.Combine(_folder, FileName);

    /// <summary>The last few lines sent (newest last), for the state dump.</summary>
    public IReadOnlyList<string> Recent => _recent;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var line = Format(name, parameters, DateTimeOffset.UtcNow);
        EventsSent++;
        _recent.Add(line);
        if (_recent.Count > 20)
        {
            _recent.RemoveAt(0);
        }

        Append(line);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    internal static string Format(string name, IReadOnlyList<AnalyticsParameter> parameters, DateTimeOffset time)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                w.WriteString(p.Name, p.Value);
            }

            w.WriteEndObject();
            w.WriteString("time", time.ToString("O"));
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string line)
    {
        if (_folder is null || _failed)
        {
            return;
        }

        try
        {
            var stream = Open();
            if (stream.Length >= RollBytes)
            {
                Roll();
                stream = Open();
            }

            // One write of the whole line: a kill leaves at most an unfinished last line, which
            // the next start cuts off.
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            stream.Write(bytes);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Error($"analytics: cannot write events to {FilePath}: {e.Message}; events of this run are kept in memory only");
        }
    }

    private FileStream Open()
    {
        if (_stream is not null)
        {
            return _stream;
        }

        Directory.CreateDirectory(_folder!);
        var stream = new FileStream(FilePath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        RepairTail(stream);
        stream.Seek(0, SeekOrigin.End);
        _stream = stream;
        return stream;
    }

    /// <summary>Cuts an unfinished last line (no line end) so every line in the file is whole.</summary>
    private void RepairTail(FileStream stream)
    {
        if (stream.Length == 0)
        {
            return;
        }

        stream.Seek(-1, SeekOrigin.End);
        if (stream.ReadByte() == '\n')
        {
            return;
        }

        var length = stream.Length;
        var cut = length - 1;
        var one = new byte[1];
        while (cut > 0)
        {
            stream.Seek(cut - 1, SeekOrigin.Begin);
            stream.ReadExactly(one);
            if (one[0] == '\n')
            {
                break;
            }

            cut--;
        }

        stream.SetLength(cut);
        _log.Error($"analytics: {FilePath} ended in an unfinished event ({length - cut} bytes), left by an interrupted run; it was cut off");
    }

    private void Roll()
    {
        _stream!.Dispose();
        _stream = null;
        var oldest = Path.Combine(_folder!, $"events-{KeptFiles}.jsonl");
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            var from = Path.Combine(_folder!, $"events-{i}.jsonl");
            if (File.Exists(from))
            {
                File.Move(from, Path.Combine(_folder!, $"events-{i + 1}.jsonl"));
            }
        }

        File.Move(FilePath!, Path.Combine(_folder!, "events-1.jsonl"));
    }
}
