using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Bench;

/// <summary>
/// The UI is laid out once per frame, so a busy menu (200 elements: ten dialogs, each a panel
/// with a title, an inner panel, five buttons and two texts) must stay well under 0.2 ms and
/// allocate nothing in steady state. The hit test is what every press and hover pays.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        _engine.Screen.Width = 1920;
        _engine.Screen.Height = 1080;
        var canvas = UiFactory.Canvas(_engine, "Canvas");
        for (var p = 0; p < 10; p++)
        {
            var panel = UiFactory.Panel(canvas, $"Dialog{p}", Placement.At(UiAnchor.TopLeft, 20 + (p * 120), 20 + (p * 60), 400, 300), Color.Gray, 12);
            UiFactory.Text(panel, "Title", $"Dialog {p}", Placement.Band(UiAnchor.Top, 40), 30);
            var inner = UiFactory.Panel(panel, "Body", Placement.Stretch(10, 50, 10, 10), Color.Black);
            for (var b = 0; b < 5; b++)
            {
                UiFactory.Button(inner, $"Button{b}", $"Option {b}", Placement.At(UiAnchor.Top, 0, 10 + (b * 44), 200, 40));
            }

            UiFactory.Text(inner, "Hint", "Pick one", Placement.At(UiAnchor.BottomLeft, 8, -8, 150, 20), 16);
            UiFactory.Text(inner, "Price", "100", Placement.At(UiAnchor.BottomRight, -8, -8, 80, 20), 16);
        }

        _engine.Ui.Layout();
        if (_engine.Ui.DrawList.Count != 200)
        {
            throw new InvalidOperationException($"Expected 200 UI elements, built {_engine.Ui.DrawList.Count}.");
        }
    }

    [Benchmark]
    public void Layout() => _engine.Ui.Layout();

    [Benchmark]
    public UiElement? HitTest() => _engine.Ui.HitTest(new Vector2(1500, 800));
}
