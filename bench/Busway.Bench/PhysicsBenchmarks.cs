/*
 * Times a physics world in two separate scenes, one for stepping and one for ray casts.
 * BenchmarkDotNet runs Setup before the measured calls of each benchmark and parameter
 * combination, so building the scene stays out of the figures. The measured methods then reuse
 * that one world, so state carries over between calls: steps keep advancing the same simulation,
 * and the ray index keeps counting. Cleanup disposes of the world afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Bench;

/// <summary>
/// One fixed step of 300 dynamic boxes resting in stacks on 500 static boxes, through the whole
/// layer (sync from transforms, Jitter step, write-back, trigger pass), and Jitter's step alone
/// for comparison. Settled scenes are the steady state; with sleeping off every box stays awake.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;

    [Params(true, false)]
    public bool Sleeping { get; set; }

    [Params(false, true)]
    public bool Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        _world = _engine.PhysicsWorld();
        _world.AllowSleeping = Sleeping;
        // The two extremes let Threads alone decide, whatever the number of bodies in the scene.
        _world.MultiThreadThreshold = Threads ? 0 : int.MaxValue;

        // 500 static tiles, 25 × 20, 2 m apart.
        for (var x = 0; x < 25; x++)
        {
            for (var z = 0; z < 20; z++)
            {
                var tile = _engine.Create("Tile");
                tile.Transform.Position = new Vector3(x * 2f, -0.5f, z * 2f);
                tile.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            }
        }

        // 300 boxes: 100 stacks of three.
        for (var i = 0; i < 300; i++)
        {
            var stack = i / 3;
            var box = _engine.Create("Box");
            // Ten stacks to a row, three levels each: box 47 is level 2 of stack 15, so it starts
            // at (24, 2.52, 5.5).
            box.Transform.Position = new Vector3(((stack % 10) * 4f) + 4f, 0.5f + ((i % 3) * 1.01f), ((stack / 10) * 3.5f) + 2f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
        }

        // Ten simulated seconds let the stacks settle, so the benchmarks don't time the first
        // drop.
        for (var i = 0; i < 500; i++)
        {
            _world.Step(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Step(0.02f);

    [Benchmark]
    public void JitterStepAlone() => _world.JitterWorld!.Step(0.02f, Threads);
}

/// <summary>Nearest-hit ray casts into a board of 1,000 static box colliders, as a tap does.</summary>
[MemoryDiagnoser]
public class PhysicsRaycastBenchmarks
{
    private readonly Ray[] _rays = new Ray[64];
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private LayerMask _mask;
    private int _next;

    [Params(true, false)]
    public bool AutoSync { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        _world = _engine.PhysicsWorld();
        _world.AutoSyncTransforms = AutoSync;
        _world.Layers.SetName(10, "GridPart");
        _mask = _world.Layers.GetMask("GridPart");
        for (var x = 0; x < 40; x++)
        {
            for (var z = 0; z < 25; z++)
            {
                var cell = _engine.Create("Cell");
                // A quarter of the cells, 250, stay on layer 0, outside the mask, so casts also
                // have colliders to filter out.
                cell.Layer = (x + z) % 4 == 0 ? 0 : 10;
                cell.Transform.Position = new Vector3(x, 0, z);
                cell.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
            }
        }

        var random = new Random(7);
        for (var i = 0; i < _rays.Length; i++)
        {
            var target = new Vector3((float)random.NextDouble() * 40f, 0, (float)random.NextDouble() * 25f);
            var origin = new Vector3(20f, 15f, -10f);
            _rays[i] = new Ray(origin, Vector3.Normalize(target - origin));
        }

        // With AutoSync off, this step is what brings the placed transforms into the physics world
        // before the first cast.
        _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public bool Raycast()
    {
        // The mask wraps the index over the 64 rays and keeps it in 0 to 63 even after the counter
        // overflows to negative. It must change with the array length, which has to stay a power
        // of two.
        var ray = _rays[_next++ & 63];
        return _world.Raycast(ray, out _, 500f, _mask);
    }
}
