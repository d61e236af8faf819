using BenchmarkDotNet.Attributes;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Bench;

/// <summary>
/// Cost of saving a store of 200 keys (a generous save game): the whole flush with its
/// fsync and renames, and the serialisation alone.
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

        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    /// <summary>One changed value, then a flush (the store writes nothing when unchanged).</summary>
    [Benchmark]
    public void Flush200Keys()
    {
        _store.SetInt("level.000.stars", ++_counter);
        _store.Flush();
    }

    [Benchmark]
    public int Serialize200Keys() => _store.Serialize().Length;
}
