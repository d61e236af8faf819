using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Timing;

namespace Busway.Bench;

/// <summary>
/// One engine frame with 1,000 timed sequences that each wait 0.01 s forever, so every one of
/// them resumes every frame at 60 frames per second.
/// </summary>
[MemoryDiagnoser]
public class SequenceBenchmarks
{
    private const int Count = 1000;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        for (var i = 0; i < Count; i++)
        {
            _engine.Create($"ticker {i}").AddComponent<Ticker>();
        }

        // Runs the start step, which starts the sequences.
        _engine.Frame(1 / 60.0);
        _engine.Frame(1 / 60.0);
    }

    [Benchmark]
    public void FrameWith1000Sequences() => _engine.Frame(1 / 60.0);

    private sealed class Ticker : Behaviour
    {
        public long Ticks;

        protected internal override void OnStart() => StartSequence(Tick());

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(0.01);
            }
        }
    }
}
