using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Driving;
using Busway.Platform.Hosting;
using Busway.Platform.Vehicles;

namespace Busway.Bench;

/// <summary>
/// A headless frame of free driving on autopilot with 20 cars and the game's own crowd (the
/// population manager as shipped), in the shipped first city and in <see cref="LargeCity"/>, the
/// same city at 16 times the area: the mean over one minute of the route (10 s to 70 s after the
/// start; the bus reaches the drop-off at about 95 s), each iteration on a freshly loaded scene.
/// What the frame costs should follow what is about the bus, not how big the city is. "Summit"
/// drives the hilly last city (its grades and its hairpin) the same way.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CityScaleBenchmarks
{
    /// <summary>The frames timed per iteration: a minute of the route.</summary>
    public const int Frames = 3600;

    private Engine? _engine;
    private string? _folder;

    [Params("Shipped", "Large", "Summit")]
    public string City { get; set; } = "Shipped";

    [GlobalSetup]
    public void Setup() => _folder = City == "Large" ? LargeCity.Write() : null;

    [IterationSetup]
    public void StartDrive()
    {
        _engine?.Dispose();
        _engine = Start(_folder, City == "Summit" ? 5 : 0);
    }

    /// <summary>The city of <paramref name="folder"/> (the shipped ones when null), level <paramref name="level"/>, driven for 10 s; for the benchmark and for profiling.</summary>
    public static Engine Start(string? folder, int level = 0)
    {
        new Game.Pedestrians.PedestriansFeature().ResetStatics();
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 7 });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        GameCatalogue.Install(engine);
        var setup = engine.Services.Get<DrivingSetup>();
        setup.Missions = false;
        setup.LevelIndex = level;
        if (folder is not null)
        {
            setup.LevelDirectory = folder;
        }

        engine.Services.Get<ITrafficService>().DesiredCount = 20;
        engine.Services.Get<IVehicleController>().Autopilot = true;
        engine.Scenes.LoadSceneNow(DrivingScene.Name);
        for (var i = 0; i < 600; i++)
        {
            engine.Frame(1 / 60.0);
        }

        return engine;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DrivingFrame()
    {
        var engine = _engine!;
        for (var i = 0; i < Frames; i++)
        {
            engine.Frame(1 / 60.0);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine?.Dispose();
        _engine = null;
        if (_folder is not null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
