using BenchmarkDotNet.Attributes;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Bench;

/// <summary>
/// Cost of saving a store of 200 keys (a generous save game) for the frame that asks for it.
/// <see cref="FlushAndWait200Keys"/> is the whole durable save on the calling thread (snapshot,
/// serialisation, temporary file, fsync, rename, backup): what a flush used to cost the frame
/// and what quitting still waits for. <see cref="Flush200Keys"/> is what a flush costs the
/// frame now: the snapshot and the hand-over, with the write going on in the worker.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int Keys = 200;

    private string _dir = "";
    private SettingsStore _store = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("busway-bench-").FullName;
        _store = SettingsStore.Open(_dir, new Log());
        for (var i = 0; i < Keys; i++)
        {
            switch (i % 3)
            {
                case 0:
                    _store.SetInt($"level.{i:D3}.stars", i);
                    break;
                case 1:
                    _store.SetFloat($"level.{i:D3}.best", i * 1.37f);
                    break;
                default:
                    _store.SetString($"level.{i:D3}.name", $"Route {i} downtown");
                    break;
            }
        }

        _store.FlushAndWait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.WaitForSaves();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One changed value, then a save the caller waits for until it is on disk.</summary>
    [Benchmark(Baseline = true)]
    public bool FlushAndWait200Keys()
    {
        _store.SetInt("level.000.stars", ++_counter);
        return _store.FlushAndWait();
    }

    /// <summary>
    /// One changed value, then a flush as a frame does it: the write is the worker's. The
    /// task is not returned (the harness would wait for it); while the worker writes, later
    /// flushes replace the waiting snapshot, as frames do.
    /// </summary>
    [Benchmark]
    public bool Flush200Keys()
    {
        _store.SetInt("level.000.stars", ++_counter);
        return _store.Flush().IsCompleted;
    }

    [Benchmark]
    public int Serialize200Keys() => _store.Serialize().Length;
}
