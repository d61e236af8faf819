using System.Text;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Game.City;

/// <summary>
/// Finds and reads the driving levels (Content/Driving/*.json, in name order). A damaged file is
/// left out with one error line naming the file, the entry and the field; the others load.
/// </summary>
public static class CityLevelLoader
{
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "Driving");

    /// <summary>Far beyond any city (the biggest ships at 80 KB); a link to something huge is not read into memory.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public static IReadOnlyList<string> LevelFiles(string directory) =>
        Directory.Exists(directory)
            ? [.. Directory.GetFiles(directory, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal)]
            : [];

    /// <summary>
    /// The city's name as its file gives it, for screens that should not read the whole city:
    /// "level-03-old-town.json" is "Old Town". The files are written so this is the "name" inside.
    /// </summary>
    public static string DisplayName(string path)
    {
        var words = Path.GetFileNameWithoutExtension(path).Split('-', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (words.Count > 2 && words[0] == "level" && words[1].All(char.IsAsciiDigit))
        {
            words.RemoveRange(0, 2);
        }

        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    /// <summary>Reads one file: the level, or what is wrong with it (its road events checked against <paramref name="events"/> when given).</summary>
    public static (CityLevel? Level, CityLevelError? Error) Load(string path, CityEventRules? events = null)
    {
        var name = Path.GetFileName(path);

        // Only a regular file is opened: a named pipe among the cities would block the scene's build.
        var read = RegularFile.Read(path, MaxBytes);
        if (read.Bytes is not { } bytes)
        {
            return (null, new CityLevelError(name, string.Empty, string.Empty, read.Problem("a city file", MaxBytes)));
        }

        if (JsonText.FindBadUtf8(bytes) is { } bad)
        {
            return (null, new CityLevelError(name, string.Empty, string.Empty, bad));
        }

        try
        {
            var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            return (CityLevelReader.Read(Encoding.UTF8.GetString(bytes, start, bytes.Length - start), name, events), null);
        }
        catch (CityLevelException e)
        {
            return (null, e.Error);
        }
    }

    public static IReadOnlyList<CityLevel> LoadDirectory(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var levels = new List<CityLevel>();
        foreach (var path in LevelFiles(directory))
        {
            var (level, error) = Load(path);
            if (level is not null)
            {
                levels.Add(level);
            }
            else
            {
                log.Error($"Driving level left out: {error}");
            }
        }

        return levels;
    }
}
