using System.Buffers;
using System.Globalization;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Storage;

/// <summary>
/// The game's stored values: ints, floats and strings by key, one type per key (setting
/// another type replaces the value). Kept in memory and saved to <c>settings.json</c> by an
/// explicit <see cref="Flush"/>, by <see cref="Update"/> every few seconds while there are
/// changes, and by the engine at quit (<see cref="FlushAndWait"/>). A flush takes a snapshot
/// on the calling thread and writes it on a worker, so the frame never waits for the disk;
/// its task says when the values are durable. Main thread only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Least real time between two automatic flushes.</summary>
    public const double AutoFlushSeconds = 3.0;

    private static readonly Task<bool> Saved = Task.FromResult(true);

    private static readonly System.Text.Json.JsonSerializerOptions ReadableText = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly SortedDictionary<string, SettingValue> _values;
    private readonly Log _log;
    private readonly SettingsWriter? _writer;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private double _now;
    private double? _lastFlushAt;
    private bool _saveFailing;

    // Which keys changed after which change (a running count), and the count at the newest
    // flush: a save that worked clears the keys it carried, so what is left is what the file lacks.
    private readonly Dictionary<string, long> _changedAt = new(StringComparer.Ordinal);
    private long _changes;
    private long _flushedChanges;
    private bool _quitting;
    private string? _lastSaveError;

    // The file the values came from, as read, and the copy of it kept once a key was damage.
    private SettingsOrigin? _origin;
    private string? _keptAs;
    private string? _keepFailed;

    // The newest save handed to the writer and not yet reported, and what the last flush returned.
    private SettingsSave? _latest;
    private Task<bool> _lastCompletion = Saved;

    private SettingsStore(Log log, string? filePath, SortedDictionary<string, SettingValue> values)
    {
        _log = log;
        FilePath = filePath;
        _values = values;
        _writer = filePath is null ? null : new SettingsWriter(filePath);
    }

    /// <summary>The settings file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when there are changes not yet handed to a save (a failed save makes them dirty again).</summary>
    public bool IsDirty { get; private set; }

    internal string? BackupPath => _writer?.BackupPath;

    /// <summary>Test switch: runs on the writer's thread before each write.</summary>
    internal Action? BeforeWrite
    {
        get => _writer?.BeforeWrite;
        set
        {
            if (_writer is not null)
            {
                _writer.BeforeWrite = value;
            }
        }
    }

    /// <summary>
    /// Opens <c>settings.json</c> in <paramref name="dataDir"/>. Never fails: a damaged file
    /// is set aside and the backup or the defaults are used, with one error line saying so.
    /// </summary>
    public static SettingsStore Open(string dataDir, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.GetFullPath(dataDir);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saving will fail and say so; the game still runs on defaults.
            log.Error($"settings: folder {folder} cannot be created ({ex.Message}); starting with defaults");
        }

        var path = Path.Combine(folder, FileName);
        var values = SettingsLoader.Load(path, path + ".bak", log, out var fromBackup, out var origin);
        var store = new SettingsStore(log, path, values) { _origin = origin };

        // Loaded from the backup because settings.json was missing or set aside: write it back
        // at the next flush so the folder holds a sound settings.json again.
        store.IsDirty = fromBackup;
        foreach (var damage in origin?.DamagedKeys ?? [])
        {
            store.IsDirty = true;
            store._changedAt[damage.Key] = ++store._changes;
            store.ReportDamage(damage.Key, damage.Shown, damage.Why, damage.Replacement is { } value ? $"reads {Shown(value)} now" : "is left out and reads as its default now");
        }

        return store;
    }

    /// <summary>A store with no file behind it (tests, tools).</summary>
    public static SettingsStore InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SettingsStore(log, null, new SortedDictionary<string, SettingValue>(StringComparer.Ordinal));
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            IsDirty = true;
            _changedAt[key] = ++_changes;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            foreach (var key in _values.Keys)
            {
                _changedAt[key] = ++_changes;
            }

            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>What a key holds as stored (an int, a float or a string), or null when it is absent.</summary>
    public object? GetStored(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value.Boxed : null;
    }

    /// <summary>
    /// Puts <paramref name="value"/> in place of a stored value the game cannot use (of the wrong
    /// kind, or outside what the key means), with one error line naming the key, what it held and
    /// why; the file as it was read is kept beside the settings first, so nothing is lost.
    /// </summary>
    public void ReplaceDamaged(string key, int value, string why) => ReplaceDamaged(key, SettingValue.Of(value), why);

    /// <inheritdoc cref="ReplaceDamaged(string, int, string)"/>
    public void ReplaceDamaged(string key, float value, string why) => ReplaceDamaged(key, SettingValue.Of(value), why);

    /// <inheritdoc cref="ReplaceDamaged(string, int, string)"/>
    public void ReplaceDamaged(string key, string value, string why)
    {
        ArgumentNullException.ThrowIfNull(value);
        ReplaceDamaged(key, SettingValue.Of(value), why);
    }

    /// <summary>All values sorted by key (ordinal), for the state dump.</summary>
    public IReadOnlyList<(string Key, object Value)> Snapshot()
    {
        var result = new List<(string Key, object Value)>(_values.Count);
        foreach (var (key, value) in _values)
        {
            result.Add((key, value.Boxed));
        }

        return result;
    }

    /// <summary>Called by the engine every frame with the real (unscaled) time.</summary>
    public void Update(double realTimeSeconds)
    {
        ReportFinishedSave();

        // A new engine (or a test) may restart the clock from zero; measure from there.
        if (_lastFlushAt is not { } last || realTimeSeconds < last)
        {
            _lastFlushAt = last = realTimeSeconds;
        }

        _now = realTimeSeconds;
        if (IsDirty && realTimeSeconds - last >= AutoFlushSeconds)
        {
            Flush();
        }
    }

    /// <summary>
    /// Saves the values if anything changed: takes a snapshot now and writes it on a worker.
    /// The task ends true once everything set before this call is on disk (temporary file,
    /// fsync, rename, the old file kept as the backup), or false when that write failed: the
    /// failure is logged once until saving works again, and the values stay in memory, dirty,
    /// for the next try. Never throws. With nothing changed it returns the last save's task.
    /// </summary>
    public Task<bool> Flush()
    {
        ReportFinishedSave();
        if (!IsDirty)
        {
            return _lastCompletion;
        }

        _lastFlushAt = _now;
        IsDirty = false;
        _flushedChanges = _changes;
        if (_writer is null)
        {
            _changedAt.Clear();
            return _lastCompletion = Saved;
        }

        var count = _values.Count;
        var entries = ArrayPool<KeyValuePair<string, SettingValue>>.Shared.Rent(Math.Max(1, count));
        ((ICollection<KeyValuePair<string, SettingValue>>)_values).CopyTo(entries, 0);
        _latest = _writer.Enqueue(entries, count);
        return _lastCompletion = _latest.Completion;
    }

    /// <summary>
    /// Waits until every save handed over so far has ended and reports how; true when the
    /// last one worked (or there was none). Quitting waits here so the last write is not cut.
    /// </summary>
    public bool WaitForSaves()
    {
        var last = _lastCompletion;
        last.Wait();
        ReportFinishedSave();
        return last.Result;
    }

    /// <summary><see cref="Flush"/>, then <see cref="WaitForSaves"/>.</summary>
    public bool FlushAndWait()
    {
        Flush();
        return WaitForSaves();
    }

    /// <summary>
    /// What the engine does at quit: <see cref="FlushAndWait"/>, and when the values could not
    /// all be written, one error line saying which keys are lost with this run and where they
    /// were to go (there is no later retry). False then.
    /// </summary>
    public bool SaveForQuit()
    {
        _quitting = true;
        if (FlushAndWait())
        {
            return true;
        }

        var what = _changedAt.Count == 0 ? "the settings" : string.Join(", ", _changedAt.Keys.Order(StringComparer.Ordinal).Select(k => $"\"{k}\""));
        _log.Error($"settings: quitting without saving: {what} changed since the last save and are not in {FilePath}{(_lastSaveError is { } why ? $" ({why})" : string.Empty)}");
        return false;
    }

    /// <summary>The keys changed since the last save that reached the disk, by name.</summary>
    public IReadOnlyList<string> UnsavedKeys => [.. _changedAt.Keys.Order(StringComparer.Ordinal)];

    /// <summary>The bytes a flush would write now (benchmarks and tests).</summary>
    internal ReadOnlyMemory<byte> Serialize()
    {
        var entries = new KeyValuePair<string, SettingValue>[_values.Count];
        ((ICollection<KeyValuePair<string, SettingValue>>)_values).CopyTo(entries, 0);
        _buffer.ResetWrittenCount();
        SettingsFile.Write(_buffer, entries);
        return _buffer.WrittenMemory;
    }

    /// <summary>Tells the log how the newest finished save went, on the main thread, once.</summary>
    private void ReportFinishedSave()
    {
        if (_writer is null)
        {
            return;
        }

        while (_writer.TryTakeNote(out var note))
        {
            _log.Error(note);
        }

        if (_latest is not { IsFinished: true } save)
        {
            return;
        }

        _latest = null;
        if (save.Error is null)
        {
            _lastSaveError = null;
            foreach (var (key, at) in _changedAt.ToList())
            {
                if (at <= _flushedChanges)
                {
                    _changedAt.Remove(key);
                }
            }

            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info($"settings: saved {FilePath} again");
            }

            return;
        }

        // The file lacks these values: keep them dirty so the next flush tries again.
        IsDirty = true;
        _lastSaveError = save.Error;

        // At quit there is no retry: the quit's own line says what is lost.
        if (!_saveFailing && !_quitting)
        {
            _saveFailing = true;
            _log.Error($"settings: cannot save {FilePath} ({save.Error}); values are kept in memory and saving is retried");
        }
    }

    private void ReplaceDamaged(string key, SettingValue value, string why)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(why);
        var shown = _values.TryGetValue(key, out var old) ? Shown(old, typed: true) : "nothing";
        Set(key, value);
        ReportDamage(key, shown, why, $"reads {Shown(value)} now");
    }

    private void ReportDamage(string key, string shown, string why, string outcome)
    {
        KeepOriginal();
        var kept = _keptAs is { } copy ? $" (the file as it was is kept as {copy})"
            : _keepFailed is { } failed ? $" (the file as it was could not be kept: {failed})"
            : string.Empty;
        var where = _origin?.From ?? FilePath;
        _log.Error($"settings: key \"{key}\"{(where is null ? "" : $" in {where}")} holds {shown}: {why}; it {outcome}{kept}");
    }

    /// <summary>Writes the file as it was read to a "…damaged-yyyyMMdd-HHmmss" copy beside it, once a run.</summary>
    private void KeepOriginal()
    {
        if (_keptAs is not null || _keepFailed is not null || _origin is not { } origin)
        {
            return;
        }

        var baseName = $"{origin.From}.damaged-{Stamp(DateTime.Now)}";
        var target = baseName;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{baseName}-{n}";
        }

        try
        {
            using (var copy = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                copy.Write(origin.Original);
                copy.Flush(flushToDisk: true);
            }

            _keptAs = Path.GetFileName(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepFailed = $"{Path.GetFileName(target)} could not be written ({ex.Message})";
        }
    }

    /// <summary>A value for a message: 3, 0.5, "Ana", or with its type as the file writes it ({"int":3}).</summary>
    private static string Shown(SettingValue value, bool typed = false)
    {
        var text = value.Kind switch
        {
            SettingKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
            SettingKind.Float when float.IsNaN(value.Float) => "\"NaN\"",
            SettingKind.Float when float.IsInfinity(value.Float) => value.Float > 0 ? "\"Infinity\"" : "\"-Infinity\"",
            SettingKind.Float => value.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => System.Text.Json.Nodes.JsonValue.Create(value.String)?.ToJsonString(ReadableText) ?? "null",
        };
        return typed ? $"{{\"{value.Kind.ToString().ToLowerInvariant()}\":{text}}}" : text;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
        _changedAt[key] = ++_changes;
    }

    internal static string Stamp(DateTime now) => now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
