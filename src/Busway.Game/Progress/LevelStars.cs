using System.Globalization;
using Busway.Platform.Storage;

namespace Busway.Game.Progress;

/// <summary>
/// The best stars of each driving level, kept in the settings store under a key of its own per
/// level (the level's index in decimal followed by "_levelStars", as the bus lock keys are made),
/// beside and apart from every other key: 0 or absent is no stars yet, 1 to 3 the best a finished
/// route earned. A value only ever improves. <see cref="StoredProgressCheck"/> reads a damaged
/// one (a text, a float, a figure beyond 0 to 3) as no stars, with one error line.
/// </summary>
public static class LevelStars
{
    public const string KeySuffix = "_levelStars";

    public const int Most = 3;

    /// <summary>The key of level <paramref name="level"/>'s best stars (2_levelStars for the third level).</summary>
    public static string Key(int level) => level.ToString(CultureInfo.InvariantCulture) + KeySuffix;

    /// <summary>The best stars of <paramref name="level"/>, 0 when it has none.</summary>
    public static int Best(SettingsStore store, int level)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Clamp(store.GetInt(Key(level), 0), 0, Most);
    }

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="level"/> when it beats the best so far
    /// and flushes the store (the level is won: a quit right after must not lose them); returns
    /// the best now kept.
    /// </summary>
    public static int Keep(SettingsStore store, int level, int stars)
    {
        ArgumentNullException.ThrowIfNull(store);
        var best = Best(store, level);
        var earned = Math.Clamp(stars, 0, Most);
        if (earned <= best)
        {
            return best;
        }

        store.SetInt(Key(level), earned);
        _ = store.Flush();
        return earned;
    }
}
