using System.Text.Json.Nodes;

namespace Busway.Desktop.Tests.Window;

/// <summary>The cab's mirrors in a window: each is a second view of the road behind the bus, drawn into its glass.</summary>
public sealed class CabMirrorWindowTests(VirtualDisplay display) : WindowTest(display, "mirror-window")
{
    /// <summary>
    /// A red post put up behind the bus, out of the driver's own view, turns up in the mirror on
    /// its side and nowhere else: behind on the left in the left mirror (left of the pillar),
    /// behind on the right in the right one (below the minimap, left of the drag buttons).
    /// </summary>
    [Theory]
    [InlineData("-3 -20", 0, 260, 150, 470)]
    [InlineData("2.6 -18", 1020, 1140, 300, 470)]
    public void A_red_post_behind_the_bus_shows_in_the_mirror_on_its_side_and_only_there(string place, int left, int right, int top, int bottom)
    {
        var script = Path.Combine(Dir, "mirror.txt");
        File.WriteAllLines(script,
        [
            "drive 0 0",
            "wait 2",
            "click \"Camera\"",
            "wait 0.5",
            "screenshot before.png",
            "marker " + place,
            "wait 0.2",
            "screenshot after.png",
            "dump -",
            "quit",
        ]);
        var run = RunScript(script, QuietDrive);
        Assert.True(run.ExitCode == 0, run.Errors);

        var before = Screenshot.Load(Path.Combine(Dir, "before.png"));
        var after = Screenshot.Load(Path.Combine(Dir, "after.png"));
        int inside = 0, outside = 0;
        var where = new List<string>();
        for (var y = 0; y < after.Height; y++)
        {
            for (var x = 0; x < after.Width; x++)
            {
                if (!Red(after.At(x, y)) || Red(before.At(x, y)))
                {
                    continue;
                }

                if (x > left && x < right && y > top && y < bottom)
                {
                    inside++;
                }
                else
                {
                    outside++;
                    where.Add($"({x},{y}) {after.At(x, y)} was {before.At(x, y)}");
                }
            }
        }

        Assert.True(inside > 40, $"{inside} red pixels in the mirror");
        Assert.True(outside == 0, $"{outside} red pixels elsewhere ({inside} in the mirror): {string.Join(", ", where.Take(8))}");

        var dump = run.Output.Split('\n').Last(l => l.StartsWith('{'));
        var cab = JsonNode.Parse(dump)!["driving"]!["cab"]!;
        Assert.True((bool)cab["shown"]!);
        Assert.True((int)cab["mirrorsDrawn"]! > 0, "no mirror picture was drawn");
    }

    // The post glows pure red; the nearest the street comes to it, a car's brake lights, carries some green and blue.
    private static bool Red((byte R, byte G, byte B) c) => c.R > 150 && c.G < 30 && c.B < 30;
}
