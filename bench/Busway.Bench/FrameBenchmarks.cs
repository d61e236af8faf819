/*
 * Setup builds a two-level scene of ten-object groups and runs it for ten frames, so the measured
 * Frame calls advance an already running engine and exclude creation.
 */
using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Bench;

/// <summary>One engine frame with many live behaviours: the cost every scene pays each frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine _engine = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        SceneObject? group = null;
        for (var i = 0; i < Behaviours; i++)
        {
            // Index 0 takes the root branch, so group is set before any child reads it; 1 to 9
            // hang under it and 10 starts the next group.
            var obj = _engine.Create(i % 10 == 0 ? "Group" : "Item", i % 10 == 0 ? null : group!.Transform);
            group = i % 10 == 0 ? obj : group;
            obj.AddComponent<Spinner>();
        }

        // Settle starts and first-frame work.
        for (var i = 0; i < 10; i++)
        {
            _engine.Frame(1 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => _engine.Frame(1 / 60.0);

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        /// <summary>
        /// One clock read and one addition, so the body adds little to the engine's cost of calling
        /// it.
        /// </summary>
        protected internal override void OnUpdate() => _angle += Engine.Clock.DeltaTime;
    }
}
