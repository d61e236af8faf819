using BenchmarkDotNet.Attributes;
using Busway.Game.Tests.Driving.Missions;

namespace Busway.Bench;

/// <summary>
/// Driving frames after dark and in the rain, 600 frames of 1/60 s per iteration on autopilot
/// toward the stop with 20 cars: Harbour at night (every lamp's light on, the headlights'
/// beams) and Greenfield in the rain from the start (the falling rain, the wet road, the glass
/// of the cab view and its wipers told each frame). 0 B per frame is the aim, as in the day.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames, unrollFactor: 1)]
public class WeatherFrameBenchmarks
{
    private const int Frames = 600;

    private MissionGame _game = null!;

    [Params(3, 4)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => _game = new MissionGame(level: Level, traffic: 20);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup]
    public void OnTheRoad()
    {
        _game.Load(Level, traffic: 20);
        _game.Controller.populationManager?.SetActive(false);
        _game.Vehicles.Autopilot = true;
        _game.Game.StepSeconds(2);
    }

    [Benchmark]
    public void DrivingFrame() => _game.Engine.Frame(1 / 60.0);
}
