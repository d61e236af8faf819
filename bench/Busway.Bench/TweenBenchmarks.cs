using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Tweening;

namespace Busway.Bench;

/// <summary>
/// One engine frame with 1,000 move tweens running (endless yoyo, so none finishes during the
/// run), against the same frame with no tweens. The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private Engine _tweening = null!;
    private Engine _idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tweening = new Engine(new EngineOptions());
        _idle = new Engine(new EngineOptions());
        for (var i = 0; i < Count; i++)
        {
            var obj = _tweening.Create($"mover {i}");
            obj.Transform.Position = new Vector3(i, 0, 0);
            obj.Transform.DoMove(new Vector3(i, 5, 20), 2f + (i % 7 * 0.1f)).SetLoops(-1, LoopType.Yoyo);
            _idle.Create($"still {i}");
        }

        // Let every tween start (read its start values) before measuring.
        _tweening.Frame(1 / 60.0);
        _idle.Frame(1 / 60.0);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens() => _idle.Frame(1 / 60.0);

    [Benchmark]
    public void FrameWith1000MoveTweens() => _tweening.Frame(1 / 60.0);
}
