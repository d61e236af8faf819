using System.Buffers;
using System.Globalization;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Storage;

/// <summary>
/// The game's stored values: ints, floats and strings by key, one type per key (setting
/// another type replaces the value). Kept in memory and written to <c>settings.json</c> by an
/// explicit <see cref="Flush"/>, by <see cref="Update"/> every few seconds while there are
/// changes, and by the engine at quit. Main thread only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Least real time between two automatic flushes.</summary>
    public const double AutoFlushSeconds = 3.0;

    private readonly SortedDictionary<string, SettingValue> _values;
    private readonly Log _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private double _now;
    private double? _lastFlushAt;
    private bool _saveFailing;

    private SettingsStore(Log log, string? filePath, SortedDictionary<string, SettingValue> values)
    {
        _log = log;
        FilePath = filePath;
        _values = values;
    }

    /// <summary>The settings file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when there are changes the file does not have yet.</summary>
    public bool IsDirty { get; private set; }

    internal string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    private string? TempPath => FilePath is null ? null : FilePath + ".tmp";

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
        var values = SettingsLoader.Load(path, path + ".bak", log, out var fromBackup);
        var store = new SettingsStore(log, path, values);

        // Loaded from the backup because settings.json was missing or set aside: write it back
        // at the next flush so the folder holds a sound settings.json again.
        store.IsDirty = fromBackup;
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
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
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
    /// Writes the values if anything changed. A failure to write is logged (once until it
    /// works again) and the values stay in memory, dirty, for the next try; it never throws.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        _lastFlushAt = _now;
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            WriteFile();
            IsDirty = false;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info($"settings: saved {FilePath} again");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Error($"settings: cannot save {FilePath} ({ex.Message}); values are kept in memory and saving is retried");
            }
        }
    }

    /// <summary>The bytes a flush would write now (benchmarks and tests).</summary>
    internal ReadOnlyMemory<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        SettingsFile.Write(_buffer, _values);
        return _buffer.WrittenMemory;
    }

    private void WriteFile()
    {
        var bytes = Serialize();
        var path = FilePath!;
        var temp = TempPath!;

        // 1. The new content goes to a temporary file beside the real one and is forced to
        //    the disk, so a rename can never expose a half-written file.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes.Span);
            stream.Flush(flushToDisk: true);
        }

        // 2. Swap it in. File.Replace keeps the old file as the backup: on Unix it drops the
        //    old backup, hard-links the current file as the new backup and renames the
        //    temporary file over the current one, so at every instant a complete
        //    settings.json exists (and from the link on, a complete backup too).
        if (File.Exists(path))
        {
            File.Replace(temp, path, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path, overwrite: true);
        }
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
    }

    internal static string Stamp(DateTime now) => now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
