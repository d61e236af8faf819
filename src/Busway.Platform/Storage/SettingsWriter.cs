using System.Buffers;
using System.Collections.Concurrent;

namespace Busway.Platform.Storage;

/// <summary>
/// Writes snapshots of the store to disk on a worker, one at a time and in the order they
/// were taken, so a frame never waits for fsync and renames. A snapshot handed over while an
/// older one is still waiting replaces it: the newer one holds every value of the older, and
/// both callers learn the outcome of the write that carried their values. Nothing here throws
/// into the worker: every failure ends as a finished save with its message.
/// </summary>
internal sealed class SettingsWriter(string path)
{
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly ConcurrentQueue<string> _notes = new();
    private SettingsSave? _waiting;
    private bool _running;

    public string Path { get; } = path;

    public string BackupPath => Path + ".bak";

    private string TempPath => Path + ".tmp";

    /// <summary>Test switch: runs on the worker before each write (a test holds it there).</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>Takes a snapshot rented from the shared pool; the writer returns it there.</summary>
    public SettingsSave Enqueue(KeyValuePair<string, SettingValue>[] entries, int count)
    {
        lock (_gate)
        {
            if (_waiting is { } queued)
            {
                queued.Replace(entries, count);
                return queued;
            }

            var save = new SettingsSave(entries, count);
            _waiting = save;
            if (!_running)
            {
                _running = true;
                ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
            }

            return save;
        }
    }

    /// <summary>Things the worker did that the store should tell the player, taken once.</summary>
    public bool TryTakeNote(out string note) => _notes.TryDequeue(out note!);

    private void Run()
    {
        while (true)
        {
            SettingsSave save;
            lock (_gate)
            {
                if (_waiting is null)
                {
                    _running = false;
                    return;
                }

                save = _waiting;
                _waiting = null;
            }

            string? error = null;
            try
            {
                BeforeWrite?.Invoke();
                Write(save.Entries);
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the store hears of it and keeps the values to retry; a
                // temporary file cut short (a full disk) is not left beside the settings.
                error = ex.Message;
                RemoveTemporaryFile();
            }
            finally
            {
                save.ReleaseEntries();
            }

            save.Finish(error);
        }
    }

    private void RemoveTemporaryFile()
    {
        try
        {
            // Only a file of ours: a folder standing there is not removed (the write failed on it).
            if (File.Exists(TempPath))
            {
                File.Delete(TempPath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _notes.Enqueue($"settings: the unfinished {TempPath} could not be removed ({ex.Message})");
        }
    }

    private void Write(ReadOnlySpan<KeyValuePair<string, SettingValue>> entries)
    {
        _buffer.ResetWrittenCount();
        SettingsFile.Write(_buffer, entries);
        if (_buffer.WrittenCount > SettingsFile.MaxBytes)
        {
            // The next start would refuse such a file as damage; keep the one on disk instead.
            throw new IOException($"the values take {_buffer.WrittenCount / (1024 * 1024)} MiB, more than the {SettingsFile.MaxBytes / (1024 * 1024)} MiB a settings file may hold");
        }

        // 1. The new content goes to a temporary file beside the real one and is forced to
        //    the disk, so a rename can never expose a half-written file.
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }

        // A folder (or pipe) standing where the backup goes would fail every save of the run.
        if (FileKind.NotARegularFile(BackupPath) is { } what)
        {
            _notes.Enqueue($"settings: {BackupPath} was {what}, where the backup goes; {SettingsLoader.SetAside(BackupPath)}");
        }

        // 2. Swap it in. File.Replace keeps the old file as the backup: on Unix it drops the
        //    old backup, hard-links the current file as the new backup and renames the
        //    temporary file over the current one, so at every instant a complete
        //    settings.json exists (and from the link on, a complete backup too).
        if (File.Exists(Path))
        {
            File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TempPath, Path, overwrite: true);
        }
    }
}
