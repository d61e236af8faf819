using Busway.Platform.Diagnostics;

namespace Busway.Platform.Storage;

/// <summary>
/// Reads the settings file at start. Whatever is wrong, the game starts: a damaged file is
/// renamed aside with its bytes untouched (a person can still recover it), the backup is
/// tried next, and one error line tells the whole story.
/// </summary>
internal static class SettingsLoader
{
    public static SortedDictionary<string, SettingValue> Load(string path, string backupPath, Log log, out bool fromBackup)
    {
        fromBackup = false;
        var main = Read(path);
        if (main.Values is { } loaded)
        {
            return loaded;
        }

        var backupName = Path.GetFileName(backupPath);
        var backup = Read(backupPath);
        if (main.IsMissing)
        {
            if (backup.IsMissing)
            {
                return Empty();
            }

            if (backup.Values is { } fromBak)
            {
                log.Info($"settings: {path} is missing; using the backup {backupName}");
                fromBackup = true;
                return fromBak;
            }

            log.Error($"settings: {path} is missing and the backup {backupName} is damaged ({backup.Problem}); {SetAside(backupPath)}; using defaults");
            return Empty();
        }

        var story = $"settings: {path} is damaged ({main.Problem}); {SetAside(path)}; ";
        SortedDictionary<string, SettingValue> result;
        if (backup.IsMissing)
        {
            story += "no backup, using defaults";
            result = Empty();
        }
        else if (backup.Values is { } fromBak)
        {
            story += $"using the backup {backupName}";
            fromBackup = true;
            result = fromBak;
        }
        else
        {
            story += $"the backup {backupName} is damaged too ({backup.Problem}); {SetAside(backupPath)}; using defaults";
            result = Empty();
        }

        log.Error(story);
        return result;
    }

    private static SortedDictionary<string, SettingValue> Empty() => new(StringComparer.Ordinal);

    private static Outcome Read(string path)
    {
        byte[] bytes;
        try
        {
            // A pipe would hang the start and a link to a device would fill the memory: only a
            // regular file of a sane size is read at all.
            if (FileKind.NotARegularFile(path) is { } what)
            {
                return new Outcome(false, null, $"it is {what}, not a settings file");
            }

            if (!File.Exists(path))
            {
                return new Outcome(true, null, "");
            }

            if (ReadAtMost(path, SettingsFile.MaxBytes) is not { } read)
            {
                return new Outcome(false, null, $"it is larger than {SettingsFile.MaxBytes / (1024 * 1024)} MiB, far more than settings take");
            }

            bytes = read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Outcome(false, null, $"cannot be read: {ex.Message}");
        }

        return SettingsFile.TryParse(bytes, out var values, out var problem)
            ? new Outcome(false, values, "")
            : new Outcome(false, null, problem);
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes.</summary>
    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.CanSeek && stream.Length > limit)
        {
            return null;
        }

        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit)
            {
                return null;
            }
        }

        return buffer.ToArray();
    }

    /// <summary>Renames a damaged file to a unique "…damaged-yyyyMMdd-HHmmss" name beside it.</summary>
    internal static string SetAside(string path)
    {
        var baseName = $"{path}.damaged-{SettingsStore.Stamp(DateTime.Now)}";
        var target = baseName;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{baseName}-{n}";
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target, overwrite: false);
            }

            return $"set aside as {Path.GetFileName(target)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be set aside ({ex.Message})";
        }
    }

    private readonly record struct Outcome(bool IsMissing, SortedDictionary<string, SettingValue>? Values, string Problem);
}
