using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Tests.Pedestrians;

public class ShippedCityWalkerTests
{
    /// <summary>
    /// One case for each city found in the shipped directory, numbered from 0, so a newly added
    /// city is tested without a change here.
    /// </summary>
    public static TheoryData<int> Cities => [.. Enumerable.Range(0, CityLevelLoader.LoadDirectory(CityLevelLoader.ShippedDirectory, new Platform.Diagnostics.Log()).Count)];

    [Theory]
    [MemberData(nameof(Cities))]
    public void On_every_city_walkers_appear_ahead_of_the_driven_bus_and_vanish_behind_it(int level)
    {
        using var host = new HeadlessHost(new EngineOptions { Catalogue = GameCatalogue.Create() });
        var engine = host.Engine;
        GameCatalogue.Install(engine);
        engine.Services.Find<DrivingSetup>()!.LevelIndex = level;
        engine.Services.Find<DrivingSetup>()!.BusIndex = 1;
        engine.Services.Find<DrivingSetup>()!.Missions = false; // free driving: no mission controller sharing the game's statics
        engine.Scenes.LoadScene(DrivingScene.Name);
        host.Step(2);

        var parts = DrivingSceneParts.Of(engine)!;
        var manager = PopulationManager.instance!;
        Assert.Same(parts.Bus.Transform, manager.player);
        Assert.Contains(manager.paths, p => p.looped);
        Assert.Contains(manager.paths, p => !p.looped);

        // Waypoints stand on the pavement, or on the road where a path crosses it (over hills, above the ground there).
        var ground = CityTerrain.Of(parts.City.Level);
        Assert.All(manager.paths.SelectMany(p => p.waypoints), w => Assert.True(w.Position.Y - ground.HeightAt(w.Position.X, w.Position.Z) is > -0.05f and < 0.2f, $"{w.Position}"));

        engine.Services.Find<VehicleControllerService>()!.Autopilot = true;
        // Walkers are parked and taken again, so arrivals are counted, not distinct objects.
        var seen = new HashSet<SceneObject>();
        var present = new HashSet<SceneObject>();
        var arrivals = 0;
        var stood = false;
        host.StepUntil(
            () =>
            {
                foreach (var person in manager.people)
                {
                    seen.Add(person);
                    if (!present.Contains(person))
                    {
                        arrivals++;
                        // New ones appear near the bus (within the spawn ring and the 2-unit scatter).
                        Assert.True(System.Numerics.Vector3.Distance(person.Transform.Position, manager.player!.Position) <= manager.spawnRadius + 2.5f);
                    }

                    stood |= person.GetComponent<PersonAI>()!.isPlayerInFront;
                }

                present = [.. manager.people];
                Assert.True(manager.people.Count <= manager.maxPeople);
                return false;
            },
            60);

        Assert.True(arrivals >= 10, $"walkers along the way ({arrivals})");
        Assert.Contains(seen, p => manager.walkerPool.IsParked(p));
        Assert.True(stood, "some walker stood for the bus");
    }
}
