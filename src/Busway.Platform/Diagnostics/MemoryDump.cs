using System.Text.Json.Nodes;
using Busway.Platform.Core;
using Busway.Platform.Scenes;

namespace Busway.Platform.Diagnostics;

/// <summary>
/// The "memory" section of the state dump: managed bytes allocated so far by the whole process
/// and the collections of each generation, so a script can dump twice around a stretch of play
/// and see whether it allocated; and the managed heap as the last collection left it with the
/// scene objects alive, so a long run can watch that neither creeps up from load to load.
/// </summary>
public static class MemoryDump
{
    public const string Section = "memory";

    public static JsonNode Build(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        return new JsonObject
        {
            ["allocatedBytes"] = GC.GetTotalAllocatedBytes(precise: true),
            ["gen0Collections"] = GC.CollectionCount(0),
            ["gen1Collections"] = GC.CollectionCount(1),
            ["gen2Collections"] = GC.CollectionCount(2),
            ["heapBytes"] = HeapAfterLastFullCollection(),
            ["liveObjects"] = LiveObjects(scenes),
        };
    }

    /// <summary>
    /// The managed heap as the last full collection (blocking or in the background) left it, or as
    /// the last collection of any kind did before there was a full one. A young collection leaves
    /// the old generation's garbage standing, so only the heap after a full one can be compared
    /// from load to load.
    /// </summary>
    public static long HeapAfterLastFullCollection()
    {
        var blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        var full = blocking.Index >= background.Index ? blocking : background;
        return full.Index > 0 ? full.HeapSizeBytes : GC.GetGCMemoryInfo().HeapSizeBytes;
    }

    /// <summary>Scene objects not destroyed, active or not, in every loaded scene and the keep-alive scene.</summary>
    public static int LiveObjects(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var count = CountIn(scenes.KeepAliveScene);
        foreach (var scene in scenes.LoadedScenes)
        {
            count += CountIn(scene);
        }

        return count;
    }

    private static int CountIn(Scene scene)
    {
        var count = 0;
        foreach (var root in scene.GetRootObjects())
        {
            count += CountUnder(root.Transform);
        }

        return count;
    }

    private static int CountUnder(Transform t)
    {
        var count = t.SceneObject.IsDestroyed ? 0 : 1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            count += CountUnder(t.GetChild(i));
        }

        return count;
    }
}
