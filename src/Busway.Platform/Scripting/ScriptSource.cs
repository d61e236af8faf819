namespace Busway.Platform.Scripting;

/// <summary>Where script lines come from: a whole file parsed up front, or a stream read as lines arrive.</summary>
public abstract class ScriptSource
{
    /// <summary>Next raw line if one is there now; <paramref name="ended"/> when no more will come.</summary>
    public abstract bool TryNext(out int number, out string line, out bool ended);

    public static ScriptSource FromLines(IEnumerable<string> lines) => new ListSource([.. lines]);

    public static ScriptSource FromFile(string path) => new ListSource(File.ReadAllLines(path));

    /// <summary>Reads the stream on a background thread, so a line is there as soon as it arrives and the host can wait for one without stopping the window.</summary>
    public static ScriptSource FromStream(TextReader reader) => new StreamSource(reader);

    /// <summary>For sources known in full: every line, so bad lines are reported before anything runs.</summary>
    public virtual IReadOnlyList<string>? AllLines => null;

    /// <summary>True when lines arrive over time (a pipe, another program deciding), so the game may have to wait for the next one.</summary>
    public virtual bool IsLive => false;

    /// <summary>
    /// Blocks, without spinning, until a line is there or the input has ended, or until
    /// <paramref name="timeout"/> has passed; true when there is something for <see cref="TryNext"/>.
    /// </summary>
    public virtual bool WaitForLine(TimeSpan timeout) => true;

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
        // One lock for the queue and the end flag, so a waiting host wakes on either and never
        // misses a line queued just before the end.
        private readonly object _gate = new();
        private readonly Queue<string> _lines = new();
        private bool _ended;
        private int _count;

        public StreamSource(TextReader reader)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    while (reader.ReadLine() is { } l)
                    {
                        lock (_gate)
                        {
                            _lines.Enqueue(l);
                            Monitor.PulseAll(_gate);
                        }
                    }
                }
                catch (IOException)
                {
                    // A closed pipe ends the script like end of input.
                }
                finally
                {
                    lock (_gate)
                    {
                        _ended = true;
                        Monitor.PulseAll(_gate);
                    }
                }
            })
            {
                IsBackground = true,
                Name = "script input",
            };
            thread.Start();
        }

        public override bool IsLive => true;

        public override bool TryNext(out int number, out string line, out bool ended)
        {
            lock (_gate)
            {
                if (_lines.TryDequeue(out var l))
                {
                    number = ++_count;
                    line = l;
                    ended = false;
                    return true;
                }

                number = _count;
                line = string.Empty;
                ended = _ended;
                return false;
            }
        }

        public override bool WaitForLine(TimeSpan timeout)
        {
            var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            lock (_gate)
            {
                while (_lines.Count == 0 && !_ended)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left)))
                    {
                        return _lines.Count > 0 || _ended;
                    }
                }

                return true;
            }
        }
    }
}
