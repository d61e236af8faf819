using System.Numerics;
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Tests.Flow;
using Busway.Game.Tests.Services;
using Busway.Platform.Core;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>The mission's puzzle among the driving scene's ads: the banners stay clear of it, and an interstitial over it holds its countdown.</summary>
[Collection(GameStatics.Name)]
public sealed class MissionScreenTests
{
    /// <summary>
    /// The ads started as on a plain start (every request filled), then the driving scene of level 0.
    /// The shipped configuration keeps the driving banners and the mission's interstitial off; a
    /// remote file can switch them on, and these tests are about what happens when it does.
    /// </summary>
    private static StartupRun DrivingWithAds()
    {
        var doc = Path.Combine(Path.GetTempPath(), $"busway-mission-ads-{Guid.NewGuid():N}.json");
        File.WriteAllText(doc, """{ "topbanner_Gmaplay": true, "interstitial_AcceptmisionMinigame": true }""");
        var run = new StartupRun(new ServicesOptions { AdFillRate = 1, Consent = ConsentMode.NotRequired, RemoteConfigSource = doc });
        run.Engine.Screen.Width = 1280;
        run.Engine.Screen.Height = 720;
        run.StartAds();
        var setup = run.Engine.Services.Get<DrivingSetup>();
        setup.LevelIndex = 0;
        setup.BusIndex = 0;
        Assert.NotNull(run.Engine.Scenes.LoadSceneNow(DrivingScene.Name));
        run.Run(1);
        return run;
    }

    private static List<UiRect> Banners(StartupRun run) =>
        [.. run.Engine.FindObjectsOfType<RectTransform>()
            .Where(r => r.SceneObject.Name.StartsWith("Banner ", StringComparison.Ordinal) && r.SceneObject.ActiveInHierarchy)
            .Select(r => r.ScreenRect)];

    [Fact]
    public void No_banner_covers_a_mission_s_name_bus_queue_or_board()
    {
        using var run = DrivingWithAds();
        var game = Gameplay.instance!;
        var banners = Banners(run);
        Assert.Equal(2, banners.Count);

        for (var i = 0; i < game.messions.Length; i++)
        {
            var group = game.messions[i]!;
            group.SetActive(true);
            run.Step(2);
            var level = PuzzleGroup.LevelOf(group);
            Assert.Equal(banners, Banners(run));
            var where = new List<(string What, UiRect Rect)>();
            foreach (var name in new[] { "Level Name", "Bus Queue", "Countdown" })
            {
                var hud = group.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == name);
                where.Add((name, hud.ScreenRect));
            }

            // The board: every cell (a square a cell wide round its centre), every waiting slot, the bus at the stop.
            var half = level.Creator.DistanceBetweenGridParts / 2f;
            foreach (var cell in level.Creator.GridParts)
            {
                if (cell is not null)
                {
                    where.Add(($"cell {cell.NoRow},{cell.NoColumn}", Footprint(level.Camera, cell.Transform.Position, half)));
                }
            }

            foreach (var slot in level.Creator.slots)
            {
                where.Add((slot.Name, Footprint(level.Camera, slot.Transform.Position, 0.5f)));
            }

            where.Add(("the bus at the stop", Footprint(level.Camera, level.Buses.destinationPoint!.Position, 1f)));
            foreach (var (what, rect) in where)
            {
                foreach (var banner in banners)
                {
                    Assert.False(Overlap(banner, rect), $"mission {i} ({level.LevelName}): a banner at {banner} covers {what} at {rect}");
                }
            }

            group.SetActive(false);
        }
    }

    [Fact]
    public void The_countdown_waits_for_the_interstitial_that_opens_with_the_mission()
    {
        using var run = DrivingWithAds();
        var game = Gameplay.instance!;
        var network = run.Engine.Services.Get<LocalAdNetwork>();
        game.messionpanel!.SetActive(true);
        Assert.True(run.Host.Click(MissionScene.PlayLabel));
        Assert.True(run.RunUntil(() => game.Phase == "mission", 5), $"phase {game.Phase}");
        Assert.NotNull(network.Showing);
        var level = PuzzleGroup.LevelOf(game.messions[game.MissionIndex]!);
        var full = level.Timer.timeRemaining;

        // A player who reads the ad for a while loses none of the mission's time.
        run.Run(12);
        Assert.Equal(full, level.Timer.timeRemaining);
        Assert.True(level.Timer.IsHeld);
        Assert.True(run.Host.Click(LocalAdNetwork.CloseLabel));
        run.Step(2);
        Assert.Null(network.Showing);
        run.Run(1);
        Assert.False(level.Timer.IsHeld);
        Assert.InRange(level.Timer.timeRemaining, full - 1.1f, full - 0.9f);
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static UiRect Footprint(Platform.Rendering.Camera camera, Vector3 centre, float half)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(0f, 1.8f, 0f) })
        {
            var p = camera.WorldToScreenPoint(centre + corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
