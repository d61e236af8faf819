using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Demo;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Bench;

/// <summary>
/// One frame of real play, headless: the demo street (walking and waving people, traffic, the
/// HUD) and a shipped puzzle level (idle passengers, the bus queue, the timer HUD), each stepped
/// by the engine, then the window's main-thread work without GL: the scene's draw list and the
/// HUD's texts laid out. The figure that matters is the allocation per frame, which must be 0.
/// </summary>
[MemoryDiagnoser]
public class RealPlayBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneDrawList _list = null!;
    private HudTextPass _hud = null!;

    [Params("Demo", "Puzzle")]
    public string Scene { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        GameCatalogue.Install(new Engine(new EngineOptions()));
        var catalogue = GameCatalogue.Create();
        if (Scene == "Puzzle")
        {
            var file = PuzzleLevelLoader.ShippedLevelFiles()[0];
            var data = PuzzleLevelLoader.Load(file).Value;
            catalogue = new SceneCatalogue("bench").Add("Puzzle", (e, _) => PuzzleCatalogue.BuildLevel(e, data));
        }

        _host = new HeadlessHost(new EngineOptions { Catalogue = catalogue });
        GameCatalogue.Install(_host.Engine);
        _host.Engine.Screen.Width = 1280;
        _host.Engine.Screen.Height = 720;
        _host.Engine.Scenes.LoadSceneNow(Scene == "Puzzle" ? "Puzzle" : DemoScene.Name);
        _list = new SceneDrawList();
        _hud = new HudTextPass();

        // Past the first seconds (starts, first layouts, warm caches).
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        var engine = _host.Engine;
        engine.Frame(1 / 60.0);
        _list.Build(engine, engine.Cameras.Main);
        return _hud.Run(engine) + _list.InstanceCount;
    }

    /// <summary>An engine frame of an empty scene: the floor every frame pays.</summary>
    [Benchmark(Baseline = true)]
    public void BareEngineFrame() => Bare.Engine.Frame(1 / 60.0);

    private static class Bare
    {
        public static readonly Engine Engine = new(new EngineOptions());
    }
}

/// <summary>What the window's UI pass does with texts, with a fixed-advance measure in place of a font.</summary>
internal sealed class HudTextPass : ITextMeasure
{
    private readonly TextLayoutCache _layouts = new();

    public float Width(string text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.55f);

    public int Run(Engine engine)
    {
        var lines = 0;
        var list = engine.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Text text || text.DrawColor.A <= 0.003f || text.Value.Length == 0)
            {
                continue;
            }

            var size = TextLayout.PixelSize(text);
            var r = text.RectTransform.ScreenRect;
            var block = _layouts.Get(text, size, r.Width, this);
            for (var k = 0; k < block.Count; k++)
            {
                lines += (int)block.At(k, r, text.Alignment, size * 1.15f).X & 1;
            }
        }

        return lines;
    }
}
