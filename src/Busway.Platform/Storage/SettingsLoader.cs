using Busway.Platform.Diagnostics;

namespace Busway.Platform.Storage;

/// <summary>
/// Reads the settings file at start. Whatever is wrong, the game starts: a damaged file is
/// renamed aside with its bytes untouched (a person can still recover it), the backup is
/// tried next, and one error line tells the whole story.
/// </summary>
internal static class SettingsLoader
{
    public static SortedDictionary<string, SettingValue> Load(string path, string backupPath, Log log, out bool fromBackup, out SettingsOrigin? origin)
    {
        fromBackup = false;
        origin = null;
        var main = Read(path);
        if (main.Values is { } loaded)
        {
            origin = main.Origin(path);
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
                origin = backup.Origin(backupPath);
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
            origin = backup.Origin(backupPath);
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
        // A pipe would hang the start and a link to a device would fill the memory: only a
        // regular file of a sane size is read at all.
        var read = RegularFile.Read(path, SettingsFile.MaxBytes);
        if (read.Missing)
        {
            return new Outcome(true, null, "", null, []);
        }

        if (read.Bytes is not { } bytes)
        {
            return new Outcome(false, null, read.NotRegular is { } what ? $"it is {what}, not a settings file"
                : read.TooLarge ? $"it is larger than {SettingsFile.MaxBytes / (1024 * 1024)} MiB, far more than settings take"
                : $"cannot be read: {read.Error}", null, []);
        }

        return SettingsFile.TryParse(bytes, out var values, out var problem, out var damaged)
            ? new Outcome(false, values, "", bytes, damaged)
            : new Outcome(false, null, problem, null, []);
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

    private readonly record struct Outcome(bool IsMissing, SortedDictionary<string, SettingValue>? Values, string Problem, byte[]? Bytes, List<SettingDamage> Damaged)
    {
        public SettingsOrigin Origin(string from) => new(from, Bytes!, Damaged);
    }
}
