using System.Collections.Concurrent;

namespace Busway.Platform.Scripting;

/// <summary>Where script lines come from: a whole file parsed up front, or a stream read as lines arrive.</summary>
public abstract class ScriptSource
{
    /// <summary>Next raw line if one is there now; <paramref name="ended"/> when no more will come.</summary>
    public abstract bool TryNext(out int number, out string line, out bool ended);

    public static ScriptSource FromLines(IEnumerable<string> lines) => new ListSource([.. lines]);

    public static ScriptSource FromFile(string path) => new ListSource(File.ReadAllLines(path));

    /// <summary>Reads the stream on a background thread so the game keeps running between lines.</summary>
    public static ScriptSource FromStream(TextReader reader) => new StreamSource(reader);

    /// <summary>For sources known in full: every line, so bad lines are reported before anything runs.</summary>
    public virtual IReadOnlyList<string>? AllLines => null;

    private sealed class ListSource(string[] lines) : ScriptSource
    {
        private int _next;

        public override IReadOnlyList<string> AllLines => lines;

        public override bool TryNext(out int number, out string line, out bool ended)
        {
            if (_next >= lines.Length)
            {
                number = _next;
                line = string.Empty;
                ended = true;
                return false;
            }

            number = _next + 1;
            line = lines[_next++];
            ended = false;
            return true;
        }
    }

    private sealed class StreamSource : ScriptSource
    {
        private readonly ConcurrentQueue<string> _lines = new();
        private volatile bool _ended;
        private int _count;

        public StreamSource(TextReader reader)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    while (reader.ReadLine() is { } l)
                    {
                        _lines.Enqueue(l);
                    }
                }
                catch (IOException)
                {
                    // A closed pipe ends the script like end of input.
                }
                finally
                {
                    _ended = true;
                }
            })
            {
                IsBackground = true,
                Name = "script input",
            };
            thread.Start();
        }

        public override bool TryNext(out int number, out string line, out bool ended)
        {
            // Read the flag before the queue so a line queued just before the end is never lost.
            var endedBefore = _ended;
            if (_lines.TryDequeue(out var l))
            {
                number = ++_count;
                line = l;
                ended = false;
                return true;
            }

            number = _count;
            line = string.Empty;
            ended = endedBefore;
            return false;
        }
    }
}
