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
            if (!File.Exists(path))
            {
                return new Outcome(true, null, "");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Outcome(false, null, $"cannot be read: {ex.Message}");
        }

        return SettingsFile.TryParse(bytes, out var values, out var problem)
            ? new Outcome(false, values, "")
            : new Outcome(false, null, problem);
    }

    /// <summary>Renames a damaged file to a unique "…damaged-yyyyMMdd-HHmmss" name beside it.</summary>
    private static string SetAside(string path)
    {
        var baseName = $"{path}.damaged-{SettingsStore.Stamp(DateTime.Now)}";
        var target = baseName;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{baseName}-{n}";
        }

        try
        {
            File.Move(path, target, overwrite: false);
            return $"set aside as {Path.GetFileName(target)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be set aside ({ex.Message})";
        }
    }

    private readonly record struct Outcome(bool IsMissing, SortedDictionary<string, SettingValue>? Values, string Problem);
}
