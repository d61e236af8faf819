using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Bench;

/// <summary>
/// The population manager's frame in a city of 50 paths of 20 waypoints with 10 walkers about:
/// "Full" has the cap reached (every waypoint stops at the count test), "Crowded" leaves room
/// under the cap but has a walker by every waypoint in reach, so each of those scans the crowd;
/// neither spawns. "Turnover" has the game's own walkers (bodies, triggers, animation) and every
/// frame sends one of them far behind the bus, so the clean-up takes it out and the next
/// populate spawns one: a spawn and a removal per frame, through the walker pool (filled up
/// front, then warmed up). The frame without the manager is the baseline to subtract.
/// </summary>
[MemoryDiagnoser]
public class PedestrianBenchmarks
{
    private Engine _engine = null!;
    private PopulationManager _manager = null!;

    [Params("Full", "Crowded", "Turnover")]
    public string Case { get; set; } = "Full";

    [GlobalSetup]
    public void Setup()
    {
        new PedestriansFeature().ResetStatics();
        _engine = new Engine(new EngineOptions());
        var bus = _engine.Create("Bus");
        bus.Tag = "Player";

        // A grid of streets: 50 paths, 20 waypoints each, 5 units apart, around the bus.
        var paths = new List<PathPeople>();
        for (var p = 0; p < 50; p++)
        {
            var path = _engine.Create("Path").AddComponent(new PathPeople { looped = p % 2 == 0 });
            var alongX = p % 2 == 0;
            var offset = -100f + ((p / 2) * 8f);
            for (var w = 0; w < 20; w++)
            {
                var along = -50f + (w * 5f);
                path.AddWaypoint(alongX ? new Vector3(along, 0f, offset) : new Vector3(offset, 0f, along));
            }

            paths.Add(path);
        }

        var standing = new Template("Standing", (e, parent) => e.Create("Person", parent));
        _manager = _engine.Create("PopulationManager").AddComponent(new PopulationManager { player = bus.Transform, paths = paths });
        if (Case == "Turnover")
        {
            SetupTurnover();
            return;
        }

        _manager.walkerTemplates.Add(standing);
        _engine.Frame(1 / 60.0);

        // Ten walkers ahead of the bus; "Crowded" puts one by each waypoint in the ring.
        foreach (var person in _manager.people)
        {
            _engine.Destroy(person);
        }

        _manager.people.Clear();
        // Those in the spawn cone first, so none of them can spawn.
        var near = paths.SelectMany(p => p.waypoints).Select(w => w.Position).Where(w => w.Length() is >= 2f and <= 10f)
            .OrderBy(w => PopulationManager.AngleToFront(w, Vector3.Zero, Vector3.UnitZ)).ToList();
        for (var i = 0; i < 10; i++)
        {
            var at = Case == "Crowded" && i < near.Count ? near[i] + new Vector3(0.5f, 0f, 0f) : new Vector3(i - 5f, 0f, 12f);
            _manager.people.Add(_engine.Instantiate(standing, at, Quaternion.Identity));
        }

        _manager.maxPeople = Case == "Full" ? 10 : 11;
        for (var i = 0; i < 10; i++)
        {
            _engine.Frame(1 / 60.0);
        }

        if (_manager.people.Count != 10)
        {
            throw new InvalidOperationException($"the set-up should hold 10 walkers, not {_manager.people.Count}");
        }
    }

    private int _built;

    private void SetupTurnover()
    {
        // Every waypoint in the cone is due every frame, so only the cap holds spawning back.
        _manager.walkerTemplates.AddRange(WalkerTemplates.Create());
        _manager.spawnInterval = 0f;
        _manager.proximityRadius = 0f;

        // Filled up front, so however the random picks fall no spawn of the run builds a walker
        // (the game lets the pool grow to what the drive needs instead).
        _manager.walkerPool.Prewarm(_engine, _manager.walkerTemplates, _manager.maxPeople);
        for (var i = 0; i < 100 && _manager.people.Count < 10; i++)
        {
            _engine.Frame(1 / 60.0);
        }

        for (var i = 0; i < 20_000; i++)
        {
            SendOneBehind();
            _engine.Frame(1 / 60.0);
        }

        _built = _manager.walkerPool.Built;
        if (_manager.people.Count is < 9 or > 10)
        {
            throw new InvalidOperationException($"the set-up should hold 9 or 10 walkers, not {_manager.people.Count}");
        }
    }

    // The oldest walker to 20 units behind the bus, where the clean-up takes it out.
    private void SendOneBehind()
    {
        if (Case == "Turnover" && _manager.people.Count > 0)
        {
            _manager.people[0].Transform.Position = new Vector3(0f, 0f, -20f);
        }
    }

    /// <summary>The same frame with the manager idle (no bus to follow, so it returns at once).</summary>
    [Benchmark(Baseline = true)]
    public void FrameWithoutManager()
    {
        SendOneBehind();
        var bus = _manager.player;
        _manager.player = null;
        _engine.Frame(1 / 60.0);
        _manager.player = bus;
    }

    [Benchmark]
    public void FrameWithManager()
    {
        SendOneBehind();
        _engine.Frame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Case == "Turnover")
        {
            // Spawns came out of the pool: no walker was built during the run.
            if (_manager.walkerPool.Built != _built)
            {
                throw new InvalidOperationException($"the pool built {_manager.walkerPool.Built - _built} walkers during the run");
            }
        }
        else if (_manager.people.Count != 10)
        {
            throw new InvalidOperationException($"the manager spawned or removed during the run ({_manager.people.Count} walkers)");
        }

        _engine.Dispose();
    }
}
