using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Busway.Bench;

/// <summary>
/// A city's worth of static colliders (a grid of boxes, one collider each) with one car driving
/// through it: a nearest-hit ray cast through the wrapper with transforms auto-synced (the
/// default), the same cast straight into Jitter's tree, and a fixed step while only the car moves.
/// </summary>
[MemoryDiagnoser]
public class RaycastScalingBenchmarks
{
    private readonly Ray[] _rays = new Ray[64];
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private Platform.Core.Transform _car = null!;
    private DynamicTree.RayCastFilterPre _pre = null!;
    private int _next;

    [Params(1_000, 20_000, 50_000)]
    public int Statics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        _world = _engine.PhysicsWorld();
        var side = (int)MathF.Ceiling(MathF.Sqrt(Statics));
        for (var i = 0; i < Statics; i++)
        {
            var o = _engine.Create("Prop");
            o.Transform.Position = new Vector3((i % side) * 2f, 0.5f, (i / side) * 2f);
            o.AddComponent<BoxCollider>();
        }

        var car = _engine.Create("Car");
        car.Transform.Position = new Vector3(side, 3f, side);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>();
        _car = car.Transform;
        var random = new Random(7);
        for (var i = 0; i < _rays.Length; i++)
        {
            var target = new Vector3((float)random.NextDouble() * side * 2f, 0f, (float)random.NextDouble() * side * 2f);
            var origin = new Vector3(side, 40f, -10f);
            _rays[i] = new Ray(origin, Vector3.Normalize(target - origin));
        }

        _pre = static proxy => true;
        _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public bool Raycast()
    {
        var ray = _rays[_next++ & 63];
        return _world.Raycast(ray, out _, 500f);
    }

    [Benchmark(Baseline = true)]
    public bool JitterRaycastAlone()
    {
        var ray = _rays[_next++ & 63];
        return _world.JitterWorld!.DynamicTree.RayCast(
            new JVector(ray.Origin.X, ray.Origin.Y, ray.Origin.Z), new JVector(ray.Direction.X, ray.Direction.Y, ray.Direction.Z), 500f, _pre, null, out _, out _, out _);
    }

    /// <summary>A step of the whole layer with the car moved by the game and everything else still.</summary>
    [Benchmark]
    public void StepWithOneCarMoving()
    {
        _car.Position += new Vector3(0.01f, 0f, 0f);
        _world.Step(0.02f);
    }

    [Benchmark]
    public void JitterStepAlone() => _world.JitterWorld!.Step(0.02f, false);
}
