using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Bench;

/// <summary>
/// Looking objects up by name and by type in a scene of 50,000 objects (blocks of 100 under a
/// thousand roots, two levels deep), as the puzzle does when a passenger reaches a waiting slot
/// (<c>Find("BusManager")</c>, the manager built last). The literal walks go depth-first over the
/// hierarchy in scene order, the way a lookup without an index must.
/// </summary>
[MemoryDiagnoser]
public class FindBenchmarks
{
    private readonly List<Marker> _found = [];
    private readonly List<Marker> _kept = [];
    private Engine _engine = null!;

    [Params(50_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        SceneObject? root = null;
        SceneObject? group = null;
        for (var i = 0; i < Objects - 1; i++)
        {
            if (i % 500 == 0)
            {
                root = _engine.Create("Root");
                continue;
            }

            if (i % 50 == 1)
            {
                group = _engine.Create("Group", root!.Transform);
                continue;
            }

            var o = _engine.Create("Item", group!.Transform);
            if (i % 1000 == 7)
            {
                // Fifty markers spread through the scene, a few of them hidden.
                o.AddComponent<Marker>();
                o.SetActive(i % 5000 != 7);
            }
        }

        var manager = _engine.Create("BusManager");
        manager.AddComponent<Marker>();
        _engine.Frame(1 / 60.0);
    }

    [Benchmark]
    public SceneObject? Find() => _engine.Find("BusManager");

    [Benchmark]
    public int FindObjectsOfType() => _engine.FindObjectsOfType<Marker>().Count;

    /// <summary>The same lookup into a list the caller keeps: nothing allocated.</summary>
    [Benchmark]
    public int FindObjectsOfTypeIntoList() => _engine.FindObjectsOfType(_kept);

    [Benchmark]
    public SceneObject? FindMissing() => _engine.Find("NoSuchObject");

    [Benchmark(Baseline = true)]
    public SceneObject? LiteralWalkFind()
    {
        foreach (var scene in _engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                var found = Walk(root, "BusManager");
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    [Benchmark]
    public int LiteralWalkOfType()
    {
        _found.Clear();
        foreach (var scene in _engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                Collect(root, _found);
            }
        }

        return _found.Count;
    }

    private static SceneObject? Walk(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = Walk(children[i].SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Collect(SceneObject o, List<Marker> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Marker { Enabled: true } m)
            {
                into.Add(m);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into);
        }
    }

    public sealed class Marker : Behaviour
    {
    }
}
