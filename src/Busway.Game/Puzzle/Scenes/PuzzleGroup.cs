using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// A puzzle level kept inside another scene (a driving mission's puzzle) as a hidden group:
/// it is built at once but nothing of it starts until the host shows the group. Showing runs
/// the level's start-up with its own camera; hiding it again stops taps, the per-frame checks,
/// boarding and the countdown, and the level keeps its state for the next showing.
/// </summary>
public static class PuzzleGroup
{
    /// <summary>Builds the level under a new hidden object and returns that object; show it with <c>SetActive(true)</c>.</summary>
    public static SceneObject AddHidden(Engine engine, PuzzleLevelData data, Transform? parent = null, PuzzleHooks? hooks = null, string name = "Puzzle Group")
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(data);
        var group = engine.Create(name, parent);
        group.SetActive(false);
        PuzzleLevelBuilder.Build(engine, data, group.Transform, hooks);
        return group;
    }

    /// <summary>The level inside a group made by <see cref="AddHidden"/>.</summary>
    public static PuzzleLevel LevelOf(SceneObject group) =>
        group.GetComponentInChildren<PuzzleLevel>(includeInactive: true)
        ?? throw new ArgumentException($"'{group.Name}' holds no puzzle level.", nameof(group));
}
