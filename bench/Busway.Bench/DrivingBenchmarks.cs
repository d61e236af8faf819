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

    [Benchmark]
    public void PhysicsStep() => _engine.Physics!.Step(0.02f);

    [Benchmark]
    public void EngineFrame() => _engine.Frame(1 / 60.0);
}
