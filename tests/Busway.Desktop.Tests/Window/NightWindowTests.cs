using System.Text.Json.Nodes;

namespace Busway.Desktop.Tests.Window;

/// <summary>A city at night in a window: darker than one at noon, and its road lit in pools under the lamps.</summary>
public sealed class NightWindowTests(VirtualDisplay display) : WindowTest(display, "night-window")
{
    /// <summary>
    /// Hillcrest at noon, then Harbour at night from the same start view. The dump says where
    /// the nearest lamps' pools are on the screen and where the road lies halfway to the next
    /// lamp along the same kerb; under a lamp it must be clearly brighter than between two.
    /// </summary>
    [Fact]
    public void Night_is_darker_than_noon_and_the_road_under_a_lamp_is_brighter_than_between_lamps()
    {
        var script = Path.Combine(Dir, "night.txt");
        File.WriteAllLines(script, ["drive 1 0", "wait 2", "screenshot noon.png", "drive 3 0", "wait 2", "screenshot night.png", "dump -", "quit"]);
        var run = RunScript(script, QuietDrive);
        Assert.True(run.ExitCode == 0, run.Errors);

        var noon = Screenshot.Load(Path.Combine(Dir, "noon.png"));
        var night = Screenshot.Load(Path.Combine(Dir, "night.png"));
        Assert.True(Brightness(night) < Brightness(noon) * 0.6, $"night {Brightness(night):0} is not much darker than noon {Brightness(noon):0}");

        var sky = JsonNode.Parse(run.Output.Split('\n').Last(l => l.StartsWith('{')))!["driving"]!["sky"]!;
        Assert.Equal("night", (string)sky["time"]!);
        var checkedPools = 0;
        foreach (var pair in sky["lampPools"]!.AsArray())
        {
            var (px, py) = Point(pair!["pool"]!);
            var (bx, by) = Point(pair["between"]!);

            // Clear of the buttons at the sides, the minimap and the speed panel.
            if (!InView(px, py) || !InView(bx, by))
            {
                continue;
            }

            var under = Luma(night.Mean(px, py, 3));
            var between = Luma(night.Mean(bx, by, 3));
            Assert.True(under > between + 30, $"under the lamp at ({px}, {py}) the road is {under:0}, between lamps at ({bx}, {by}) {between:0}");
            checkedPools++;
        }

        Assert.True(checkedPools >= 2, $"only {checkedPools} lamp pools in view: {sky["lampPools"]!.ToJsonString()}");
    }

    private static bool InView(int x, int y) => x is > 300 and < 980 && y is > 160 and < 520;

    private static (int X, int Y) Point(JsonNode p) => ((int)(double)p[0]!, (int)(double)p[1]!);

    private static double Luma((double R, double G, double B) c) => (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);

    private static double Brightness(Screenshot s)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < s.Height; y += 6)
        {
            for (var x = 0; x < s.Width; x += 6)
            {
                sum += Luma(s.Mean(x, y, 0));
                n++;
            }
        }

        return sum / n;
    }
}
