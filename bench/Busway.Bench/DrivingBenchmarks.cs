using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Driving;
using Busway.Platform.Hosting;
using Busway.Platform.Vehicles;

namespace Busway.Bench;

/// <summary>
/// The driving world's cost: one physics step with the bus, 20 cars and the biggest city's static
/// colliders (the wheel, sensor and camera rays included), and one whole engine frame while
/// driving on autopilot with traffic, beside the same city with no cars and a parked bus.
/// </summary>
[MemoryDiagnoser]
public class DrivingBenchmarks
{
    private Engine _engine = null!;

    [Params(0, 20)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 7 });
        _engine.Screen.Width = 1280;
        _engine.Screen.Height = 720;
        GameCatalogue.Install(_engine);
        _engine.Services.Get<ITrafficService>().DesiredCount = Cars;
        _engine.Services.Get<IVehicleController>().Autopilot = Cars > 0;
        _engine.Scenes.LoadSceneNow(DrivingScene.Name);
        for (var i = 0; i < 300; i++)
        {
            _engine.Frame(1 / 60.0);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>The world step alone: bodies, contacts and triggers of the city, the bus and the cars.</summary>
    [Benchmark]
    public void PhysicsStep() => _engine.Physics!.Step(0.02f);

    /// <summary>
    /// A frame of exactly one fixed step: the physics-step calls (the bus's wheel rays and forces,
    /// the autopilot, every car's lane driving and ray) and the world step, plus one update pass;
    /// an upper bound of what driving adds to a physics step.
    /// </summary>
    [Benchmark]
    public void FrameWithOnePhysicsStep() => _engine.Frame(0.02);

    [Benchmark]
    public void EngineFrame() => _engine.Frame(1 / 60.0);
}
