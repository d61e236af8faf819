using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Driving;
using Busway.Game.Pedestrians;
using Busway.Platform.Hosting;
using Busway.Platform.Vehicles;

namespace Busway.Bench;

/// <summary>
/// A headless frame of the first city with a crowd of <see cref="Walkers"/> about the parked bus
/// (no cars): the game's own walkers, spawned by the population manager with its ring widened to
/// 60 units all round and its cap raised to the crowd's size, walking their paths, parked in the
/// pool and taken again as they leave and come back. 0 is the frame without walkers; the
/// difference divided by the count is what one walker costs.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private Engine _engine = null!;
    private PopulationManager _manager = null!;

    [Params(0, 50, 200, 500)]
    public int Walkers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _manager) = Start(Walkers);
    }

    /// <summary>The first city with a crowd of <paramref name="walkers"/> out; for the benchmark and for profiling.</summary>
    public static (Engine Engine, PopulationManager Manager) Start(int walkers)
    {
        new PedestriansFeature().ResetStatics();
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 7 });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        GameCatalogue.Install(engine);
        engine.Services.Get<ITrafficService>().DesiredCount = 0;
        engine.Services.Get<IVehicleController>().Autopilot = false;
        engine.Scenes.LoadSceneNow(DrivingScene.Name);
        engine.Frame(1 / 60.0);
        var manager = PopulationManager.instance ?? throw new InvalidOperationException("the driving scene has no population manager");
        manager.maxPeople = walkers;
        manager.spawnRadius = 60f;
        manager.spawnRadiusToRemove = 80f;
        manager.frontAngle = 360f;
        manager.proximityRadius = 1f;

        // Out to the full crowd (or two minutes), then on until the crowd has mixed.
        for (var i = 0; i < 120 * 60 && manager.people.Count < walkers; i++)
        {
            engine.Frame(1 / 60.0);
        }

        for (var i = 0; i < 600; i++)
        {
            engine.Frame(1 / 60.0);
        }

        if (manager.people.Count < walkers * 0.9)
        {
            throw new InvalidOperationException($"the crowd should be near {walkers} walkers, not {manager.people.Count}");
        }

        return (engine, manager);
    }

    [Benchmark]
    public void EngineFrame() => _engine.Frame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_manager.people.Count < Walkers * 0.9)
        {
            throw new InvalidOperationException($"the crowd thinned to {_manager.people.Count} of {Walkers} during the run");
        }

        _engine.Dispose();
    }
}
