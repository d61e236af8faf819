using System.Numerics;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;

namespace Busway.Platform.Tests.Rendering;

/// <summary>
/// A headless run never draws, so nothing that only a drawn frame empties may fill up as it
/// loads scene after scene: the prepared renderers, their dirty list and the scene objects must
/// stay at what one load holds.
/// </summary>
public class HeadlessLoadMemoryTests
{
    private const int PropsPerLoad = 40;

    private static readonly Material Stone = new("Stone", new Color(0.6f, 0.6f, 0.6f)) { OutlineWidth = 0.03f };

    private static Engine NewEngine()
    {
        // Two streets of props loaded in turn, one replacing the other, as a bot driving level after level does.
        var catalogue = new SceneCatalogue("test").Add("Street", Street).Add("Other Street", Street);
        return new Engine(new EngineOptions { Catalogue = catalogue });
    }

    private static void Street(Engine engine, Scene scene)
    {
        var root = engine.Create("Street");
        for (var i = 0; i < PropsPerLoad; i++)
        {
            var prop = engine.Create("Prop", root.Transform);
            prop.Transform.Position = new Vector3(i * 3f, 0.5f, 0f);
            prop.AddComponent(new MeshRenderer(PrimitiveMesh.Box, Stone)).CastShadow = i % 2 == 0;
        }
    }

    [Fact]
    public void Loading_again_and_again_without_drawing_keeps_the_prepared_state_and_objects_at_one_load()
    {
        var engine = NewEngine();
        var prepared = engine.Render.Prepared;
        var marks = new List<(int Dirty, int Slots, int Live)>();
        for (var load = 0; load < 60; load++)
        {
            engine.Scenes.LoadScene(load % 2 == 0 ? "Street" : "Other Street");
            engine.Frame(1 / 60.0);
            engine.Frame(1 / 60.0);
            if (load % 20 == 19)
            {
                marks.Add((prepared.DirtyCount, prepared.SlotCount, MemoryDump.LiveObjects(engine.Scenes)));
            }
        }

        Assert.Equal(PropsPerLoad, engine.Render.Renderers.Count);
        foreach (var (dirty, slots, live) in marks)
        {
            // Old and new street side by side for a frame at most, never more.
            Assert.InRange(slots, PropsPerLoad, 2 * PropsPerLoad);
            Assert.InRange(dirty, 0, slots);
            Assert.Equal(PropsPerLoad + 1, live);
        }

        Assert.Equal(marks[0], marks[^1]);
    }

    [Fact]
    public void A_drawn_frame_after_many_headless_loads_still_draws_only_the_current_street()
    {
        var engine = NewEngine();
        for (var load = 0; load < 30; load++)
        {
            engine.Scenes.LoadScene(load % 2 == 0 ? "Street" : "Other Street");
            engine.Frame(1 / 60.0);
        }

        var list = new SceneDrawList();
        list.Build(engine);

        Assert.Equal(0, engine.Render.Prepared.DirtyCount);
        // Every prop, its rim, and two shadow discs under every other one.
        Assert.Equal(PropsPerLoad * 3, list.InstanceCount);
    }

    [Fact]
    public void The_memory_section_has_the_heap_after_the_last_collection_and_the_live_objects()
    {
        var engine = NewEngine();
        engine.Scenes.LoadScene("Street");
        engine.Frame(1 / 60.0);
        GC.Collect();

        var memory = MemoryDump.Build(engine.Scenes).AsObject();

        Assert.True((long)memory["heapBytes"]! > 0);
        Assert.Equal(PropsPerLoad + 1, (int)memory["liveObjects"]!);
    }
}
