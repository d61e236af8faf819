using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Busway.Game.Driving.Missions;
using Busway.Game.Progress;
using Busway.Game.Tests.Driving.Missions;
using Busway.Platform.Vehicles;

namespace Busway.Bench;

/// <summary>
/// Driving frames of level 0 in the scene "Gameplay" with the mission controller and 20 traffic
/// cars, 600 frames of 1/60 s (10 s of play) per iteration, each iteration playing the level
/// afresh up to the stretch. "Stop": from the moment the stop's group starts boarding, the
/// passengers walking in, the end of the pick-up, the second route stage starting and the fuel
/// bar beginning to drain. "Route": steady driving on the second stage with the passengers seated
/// and the fuel bar draining. The walkers of the pavements are a separate cost (their spawns
/// allocate): off, or on for the whole figure.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames, unrollFactor: 1)]
public class MissionFrameBenchmarks
{
    private const int Frames = 600;

    private MissionGame _game = null!;
    private int _frames;

    [Params("Stop", "Route")]
    public string Stretch { get; set; } = "Stop";

    [Params(false, true)]
    public bool Walkers { get; set; }

    [GlobalSetup]
    public void Setup() => _game = new MissionGame(level: 0, traffic: 20);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup]
    public void ToTheStretch()
    {
        _game.Load(0, traffic: 20);
        var game = _game.Controller;
        if (!Walkers)
        {
            game.populationManager?.SetActive(false);
        }

        _game.Vehicles.Autopilot = true;
        _game.Until(() => game.Phase == "boarding", 240, "the stop");
        if (Stretch == "Route")
        {
            _game.Until(() => game.Phase == "driving on" && _game.Shown(game.RouteStage(1)), 60, "the second stage");
            _game.Game.StepSeconds(2);
        }
    }

    [IterationCleanup]
    public void Check()
    {
        // A whole stretch measured is the one named: no road event has started in it.
        var game = _game.Controller;
        var whole = _frames >= Frames;
        _frames = 0;
        if (whole && (game.Phase != "driving on" || !game.fuel!.Draining))
        {
            throw new InvalidOperationException($"the {Stretch} stretch ended in phase {game.Phase}");
        }

        var cars = _game.Engine.Services.Get<ITrafficService>().CarCount;
        if (cars != 20)
        {
            throw new InvalidOperationException($"the city has {cars} cars, not 20");
        }
    }

    [Benchmark]
    public void DrivingFrame()
    {
        _game.Engine.Frame(1 / 60.0);
        _frames++;
    }
}

/// <summary>
/// A whole driving level played headless in steps of 1/60 s, as <c>--fixed-step</c> runs it: the
/// scene loaded, the autopilot to the stop, the boarding, the road event, the mission won by the
/// solver's taps, the return, the drop-off, and the level-complete screen. The "×RealTime"
/// column is the simulated seconds over the wall seconds.
/// </summary>
[Config(typeof(WholeLevelConfig))]
public class WholeLevelBenchmarks
{
    private double _seconds;

    [Params(0, 1, 2, 3, 4, 5)]
    public int Level { get; set; }

    /// <summary>Traffic cars: none, or the game's own number.</summary>
    [Params(0, ITrafficService.DefaultCount)]
    public int Cars { get; set; }

    [GlobalCleanup]
    public void Cleanup() => SimulatedSeconds.Write(Level, Cars, _seconds);

    [Benchmark]
    public double PlayLevel()
    {
        using var m = new MissionGame(Level, traffic: Cars);
        m.Engine.Store.SetInt(ProgressKeys.Unlockedlevels, Level);
        var start = m.Engine.Clock.TimeAsDouble;
        m.PlayLevel();
        var seconds = m.Engine.Clock.TimeAsDouble - start;
        if (Gameplay.instance?.Phase != "level complete")
        {
            throw new InvalidOperationException($"level {Level} ended in phase {Gameplay.instance?.Phase}");
        }

        _seconds = seconds;
        return seconds;
    }

    private sealed class WholeLevelConfig : ManualConfig
    {
        public WholeLevelConfig() => AddColumn(new SimulatedColumn(false), new SimulatedColumn(true));
    }

    /// <summary>The simulated seconds of a level (written by the benchmark's process), and their ratio to the mean wall time.</summary>
    private sealed class SimulatedColumn(bool ratio) : IColumn
    {
        public string Id => ratio ? "RealTimeRatio" : "SimSeconds";

        public string ColumnName => ratio ? "×RealTime" : "Simulated";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => ratio ? 1 : 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => ratio ? "Simulated seconds per wall second" : "Seconds of game time the level took";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var level = benchmarkCase.Parameters["Level"] is int l ? l : -1;
            var cars = benchmarkCase.Parameters["Cars"] is int c ? c : -1;
            var seconds = SimulatedSeconds.Read(level, cars);
            var wall = summary[benchmarkCase]?.ResultStatistics?.Mean / 1e9;
            if (seconds is null)
            {
                return "-";
            }

            return ratio ? wall is > 0 ? $"{seconds / wall:0.0}×" : "-" : $"{seconds:0.0} s";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }

    /// <summary>A level's simulated seconds, passed from the benchmark's process to the summary's through a file.</summary>
    private static class SimulatedSeconds
    {
        private static string File(int level, int cars) => Path.Combine(Path.GetTempPath(), $"busway-bench-level-{level}-cars-{cars}.seconds");

        public static void Write(int level, int cars, double seconds) =>
            System.IO.File.WriteAllText(File(level, cars), seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

        public static double? Read(int level, int cars) =>
            System.IO.File.Exists(File(level, cars)) && double.TryParse(System.IO.File.ReadAllText(File(level, cars)), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : null;
    }
}
