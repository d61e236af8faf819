using System.Text.Json.Nodes;

namespace Busway.Platform.Diagnostics;

/// <summary>
/// The "memory" section of the state dump: managed bytes allocated so far by the whole process
/// and the collections of each generation, so a script can dump twice around a stretch of play
/// and see whether it allocated.
/// </summary>
public static class MemoryDump
{
    public const string Section = "memory";

    public static JsonNode Build() => new JsonObject
    {
        ["allocatedBytes"] = GC.GetTotalAllocatedBytes(precise: true),
        ["gen0Collections"] = GC.CollectionCount(0),
        ["gen1Collections"] = GC.CollectionCount(1),
        ["gen2Collections"] = GC.CollectionCount(2),
    };
}
