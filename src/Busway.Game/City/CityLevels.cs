using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;

namespace Busway.Game.City;

/// <summary>
/// The driving levels of one folder, each at its place among the city files in name order,
/// damaged ones included. Level i is always the i-th file: stored progress ("Unlockedlevels"),
/// level selection and the driving scene all count in places, so a file that does not load costs
/// its own level and never shifts the player into the next city. Read once per run (one error
/// line per damaged file) and kept by the run's <see cref="CityLevelCache"/>.
/// </summary>
public sealed class CityLevels
{
    private CityLevels(string directory, IReadOnlyList<string> files, IReadOnlyList<CityLevel?> levels, CityEventRules? events)
    {
        Directory = directory;
        Events = events;
        Files = files;
        Levels = levels;
    }

    public string Directory { get; }

    /// <summary>The road events the files were checked against (null: their tags were taken as given).</summary>
    public CityEventRules? Events { get; }

    /// <summary>Every city file, in name order: one per level.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The city of each level; null where its file did not load.</summary>
    public IReadOnlyList<CityLevel?> Levels { get; }

    public int Count => Files.Count;

    /// <summary>The levels whose city loaded, in order.</summary>
    public IEnumerable<int> Loaded => Enumerable.Range(0, Count).Where(i => Levels[i] is not null);

    /// <summary>The city's own name per level (null where it did not load), for level selection.</summary>
    public IReadOnlyList<string?> Names => [.. Levels.Select(l => l?.Name)];

    /// <summary>The city of level <paramref name="level"/>, or null when there is none or it did not load.</summary>
    public CityLevel? At(int level) => level >= 0 && level < Count ? Levels[level] : null;

    /// <summary>Reads every city file of <paramref name="directory"/>; each one that does not load is said once.</summary>
    public static CityLevels Load(string directory, Log log, CityEventRules? events = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var files = CityLevelLoader.LevelFiles(directory);
        var levels = new CityLevel?[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var (level, error) = CityLevelLoader.Load(files[i], events);
            levels[i] = level;
            if (level is null)
            {
                log.Error($"Driving level left out: {error}");
            }
        }

        return new CityLevels(directory, files, levels, events);
    }

    /// <summary>
    /// The levels of the folder the driving setup names, read the first time a run asks, their road
    /// events checked against the ones the game's missions installed.
    /// </summary>
    public static CityLevels Of(Engine engine, string directory)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<CityLevelCache>().For(directory, engine.Log, engine.Services.Find<CityEventRules>());
    }
}
