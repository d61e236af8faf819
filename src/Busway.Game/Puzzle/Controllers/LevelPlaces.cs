using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// Where each level of the puzzle's build list stands among the level files as shipped. The
/// stored "lastSceneIndex" counts levels as shipped, so a level file left out at start (it was
/// damaged) does not move the player on to the level after theirs; with every file good, the
/// place of a level is its build index and the stored number means just that.
/// </summary>
/// <remarks>
/// The build list registers its places in the engine's services as its scenes are built; an
/// engine without them (or with another build list) stores build indices as they are.
/// </remarks>
public sealed class LevelPlaces
{
    private readonly SceneCatalogue _catalogue;
    private readonly int[] _placeOf;
    private readonly int _shippedLevels;

    /// <param name="placeOf">By build index: 0 for the start screen, then each level's 1-based place among the files shipped.</param>
    /// <param name="shippedLevels">How many level files shipped, good or not.</param>
    public LevelPlaces(SceneCatalogue catalogue, IReadOnlyList<int> placeOf, int shippedLevels)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(placeOf);
        _catalogue = catalogue;
        _placeOf = [.. placeOf];
        _shippedLevels = shippedLevels;
    }

    /// <summary>What "lastSceneIndex" keeps for the scene at <paramref name="buildIndex"/>.</summary>
    public static int StoredIndexOf(Engine engine, int buildIndex) =>
        For(engine) is { } places && buildIndex >= 0 && buildIndex < places._placeOf.Length
            ? places._placeOf[buildIndex]
            : buildIndex;

    /// <summary>
    /// The build index to continue with for a stored "lastSceneIndex": the same level, or the
    /// first level after it when its file was left out; 1 for a number out of range.
    /// </summary>
    public static int BuildIndexOf(Engine engine, int storedIndex)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (For(engine) is not { } places)
        {
            return storedIndex <= 0 || storedIndex >= engine.Scenes.Catalogue.Count ? 1 : storedIndex;
        }

        if (storedIndex <= 0 || storedIndex > places._shippedLevels)
        {
            return 1;
        }

        for (var i = 1; i < places._placeOf.Length; i++)
        {
            if (places._placeOf[i] >= storedIndex)
            {
                return i;
            }
        }

        return 1;
    }

    private static LevelPlaces? For(Engine engine) =>
        engine.Services.Find<LevelPlaces>() is { } places && ReferenceEquals(places._catalogue, engine.Scenes.Catalogue) ? places : null;
}
