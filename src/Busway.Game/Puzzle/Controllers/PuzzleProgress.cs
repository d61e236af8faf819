using System.Globalization;
using Busway.Platform.Hosting;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// What the player has won in the puzzle's own build list, kept in the settings store beside
/// "lastSceneIndex": the furthest level won, each level's best time, and whether every level has
/// been cleared. Levels are counted by their place among the shipped files (see
/// <see cref="LevelPlaces"/>), so a file left out does not shift anyone's progress.
/// </summary>
public static class PuzzleProgress
{
    /// <summary>The highest place among the shipped levels that has been won (0: none yet).</summary>
    public const string LevelsWonKey = "puzzleLevelsWon";

    /// <summary>1 once the last level has been won: the ending was reached.</summary>
    public const string ClearedKey = "puzzleCleared";

    /// <summary>Prefix of each level's best winning time in seconds, followed by its place.</summary>
    public const string BestTimeKeyPrefix = "puzzleBestTime.";

    public static string BestTimeKey(int place) => BestTimeKeyPrefix + place.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The level at <paramref name="buildIndex"/> was won in <paramref name="seconds"/>: remember
    /// it, and remember the level to continue with as moving on would ("lastSceneIndex" of the
    /// next level, or of the first level after the last), all flushed at once so closing the
    /// window on the complete panel loses nothing. Returns true when this cleared the game.
    /// </summary>
    public static bool RecordWin(Engine engine, int buildIndex, float seconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var count = engine.Scenes.Catalogue.Count;
        if (buildIndex <= 0 || buildIndex >= count)
        {
            return false;
        }

        var store = engine.Store;
        var place = LevelPlaces.StoredIndexOf(engine, buildIndex);
        store.SetInt(LevelsWonKey, Math.Max(LevelsWon(engine), place));
        var bestKey = BestTimeKey(place);
        if (seconds > 0f && (!store.HasKey(bestKey) || seconds < store.GetFloat(bestKey)))
        {
            store.SetFloat(bestKey, seconds);
        }

        var last = buildIndex + 1 >= count;
        var next = last ? 1 : buildIndex + 1;
        store.SetInt(ManagerSave.HasGameStartedBeforeKey, 1);
        store.SetInt(ManagerSave.LastSceneIndexKey, LevelPlaces.StoredIndexOf(engine, next));
        if (last)
        {
            store.SetInt(ClearedKey, 1);
        }

        store.Flush();
        if (engine.Scenes.LoadedScenes.FirstOrDefault(sc => sc.IsLoaded && sc.BuildIndex == buildIndex) is { } scene)
        {
            engine.Services.Set(new WonLevelScene(scene));
        }

        return last;
    }

    /// <summary>
    /// The furthest place won. A player from before this was kept has only "lastSceneIndex":
    /// every level before the one they continue with counts as won.
    /// </summary>
    public static int LevelsWon(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Store;
        var won = store.GetInt(LevelsWonKey, 0);
        if (store.GetInt(ManagerSave.HasGameStartedBeforeKey, 0) != 0)
        {
            won = Math.Max(won, store.GetInt(ManagerSave.LastSceneIndexKey, 1) - 1);
        }

        return Math.Max(0, won);
    }

    public static bool IsCleared(Engine engine) => engine.Store.GetInt(ClearedKey, 0) != 0;

    /// <summary>Whether the level at <paramref name="buildIndex"/> may be picked: won already, or the first one not yet won.</summary>
    public static bool IsUnlocked(Engine engine, int buildIndex) =>
        buildIndex >= 1 && (IsCleared(engine) || LevelPlaces.StoredIndexOf(engine, buildIndex) <= LevelsWon(engine) + 1);

    public static bool IsWon(Engine engine, int buildIndex) =>
        buildIndex >= 1 && LevelPlaces.StoredIndexOf(engine, buildIndex) <= LevelsWon(engine);

    /// <summary>The sum of the best times of the levels in the build list that have one, in seconds.</summary>
    public static float TotalBestTime(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var total = 0f;
        for (var i = 1; i < engine.Scenes.Catalogue.Count; i++)
        {
            total += engine.Store.GetFloat(BestTimeKey(LevelPlaces.StoredIndexOf(engine, i)), 0f);
        }

        return total;
    }

    /// <summary>Seconds as "m:ss".</summary>
    public static string FormatTime(float seconds)
    {
        var whole = Math.Max(0, (int)MathF.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
