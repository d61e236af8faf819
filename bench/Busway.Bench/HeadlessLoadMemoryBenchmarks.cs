using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Driving;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Busway.Bench;

/// <summary>
/// A headless run that loads the driving cities one after another 2,400 times (25 iterations of
/// 96 loads, the six cities in turn, each load stepped half a second as a script's <c>drive L B</c> and <c>wait 0.5</c>
/// do), weighing the managed heap after a full, compacting collection at the end of every
/// iteration. Nothing a headless run does may keep growing: the figure that matters is the last
/// weighing against the first, printed with the run's log, which must be within 10 %.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 25, invocationCount: 1)]
public class HeadlessLoadMemoryBenchmarks
{
    private const int LoadsPerIteration = 96;

    private readonly List<(long Heap, int Live)> _weighings = [];
    private HeadlessHost _host = null!;
    private DrivingSetup _setup = null!;
    private int _loads;

    [GlobalSetup]
    public void Setup()
    {
        GameCatalogue.Install(new Engine(new EngineOptions()));
        _host = new HeadlessHost(new EngineOptions { Catalogue = GameCatalogue.Create() });
        GameCatalogue.Install(_host.Engine);
        _setup = _host.Engine.Services.Get<DrivingSetup>();
    }

    [Benchmark]
    public void HundredLoads()
    {
        for (var i = 0; i < LoadsPerIteration; i++)
        {
            _setup.LevelIndex = _loads++ % 6;
            _host.Engine.Scenes.LoadScene(DrivingScene.Name);
            _host.StepSeconds(0.5);
        }
    }

    [IterationCleanup]
    public void Weigh()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        _weighings.Add((GC.GetGCMemoryInfo().HeapSizeBytes, MemoryDump.LiveObjects(_host.Engine.Scenes)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (_weighings.Count == 0)
        {
            return;
        }

        var first = _weighings[0].Heap;
        var last = _weighings[^1].Heap;
        Console.WriteLine($"// heap after a full collection, every {LoadsPerIteration} loads (MB): {string.Join(' ', _weighings.Select(w => (w.Heap / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"// live scene objects: {string.Join(' ', _weighings.Select(w => w.Live).Distinct())}");
        Console.WriteLine($"// after {_loads} loads the heap is {100.0 * (last - first) / first:+0.0;-0.0}% from the {LoadsPerIteration}th load's ({first / 1048576.0:0.0} -> {last / 1048576.0:0.0} MB), largest {_weighings.Max(w => w.Heap) / 1048576.0:0.0} MB");
    }
}
