using Busway.Platform.Diagnostics;

namespace Busway.Game.City;

/// <summary>
/// Finds and reads the driving levels (Content/Driving/*.json, in name order). A damaged file is
/// left out with one error line naming the file, the entry and the field; the others load.
/// </summary>
public static class CityLevelLoader
{
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "Driving");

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

    /// <summary>Reads one file: the level, or what is wrong with it.</summary>
    public static (CityLevel? Level, CityLevelError? Error) Load(string path)
    {
        var name = Path.GetFileName(path);
        try
        {
            return (CityLevelReader.Read(File.ReadAllText(path), name), null);
        }
        catch (CityLevelException e)
        {
            return (null, e.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, new CityLevelError(name, string.Empty, string.Empty, $"cannot be read ({e.Message})"));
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
