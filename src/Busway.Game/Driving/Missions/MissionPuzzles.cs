using Busway.Game.LevelSelect;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Services.Analytics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Every shipped puzzle level as a hidden mission group (<c>messions</c>): its complete panel's
/// button leads back to the bus, its Retry builds the group again from its level in place of the
/// lost one, and its name and bus queue sit below the top banners.
/// </summary>
internal static class MissionPuzzles
{
    public static void Build(Engine engine, Gameplay game)
    {
        var holder = engine.Create("messions");
        var missions = new List<SceneObject?>();
        foreach (var file in PuzzleLevelLoader.ShippedLevelFiles())
        {
            var result = PuzzleLevelLoader.Load(file);
            if (!result.IsValid)
            {
                engine.Log.Error($"mission: {result.Error} (left out)");
                continue;
            }

            missions.Add(Group(engine, game, result.Value, holder.Transform, missions.Count));
        }

        game.messions = [.. missions];
    }

    /// <summary>Mission <paramref name="index"/>'s puzzle as a hidden group: its complete panel leads back to the bus, Retry plays it again.</summary>
    private static SceneObject Group(Engine engine, Gameplay game, PuzzleLevelData data, Transform holder, int index)
    {
        var hooks = new PuzzleHooks
        {
            Next = game.Messioncomplete,
            NextLabel = MissionScene.BackToBusLabel,
            Retry = () => Replay(engine, game, data, holder, index),
            Home = game.homee,
            TopClearance = DrivingHud.TopBannerClearance,
            Won = _ => GameAnalytics.MissionComplete(LevelSelection.levelNO, game.MissionIndex),
            CompleteText = new() { Title = "Mission complete!", Message = "Every passenger found a seat." },
        };
        var group = PuzzleGroup.AddHidden(engine, data, holder, hooks, $"Mission {index}");
        PuzzleGroup.LevelOf(group).CompletePanel.AddComponent(new complete());
        return group;
    }

    /// <summary>
    /// Retry after a lost mission: the puzzle on its own reloads its scene, which builds the level
    /// afresh; here the mission's group is built again from the same data and shown in the old
    /// one's place, so the board, the buses and the countdown start over.
    /// </summary>
    private static void Replay(Engine engine, Gameplay game, PuzzleLevelData data, Transform holder, int index)
    {
        if (index >= game.messions.Length || game.messions[index] is not { ActiveSelf: true } lost)
        {
            return;
        }

        lost.SetActive(false);
        engine.Destroy(lost);
        var fresh = Group(engine, game, data, holder, index);
        game.messions[index] = fresh;
        fresh.SetActive(true);
        engine.Log.Info($"mission: {data.Name} is played again from its start");
    }
}
