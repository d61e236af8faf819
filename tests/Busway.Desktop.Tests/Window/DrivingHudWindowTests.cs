namespace Busway.Desktop.Tests.Window;

/// <summary>The driving screen in a window: its read-outs are drawn over the world and nothing of the world shows through them.</summary>
public sealed class DrivingHudWindowTests(VirtualDisplay display) : WindowTest(display, "hud-window")
{
    /// <summary>
    /// The same panel over two different views (the street behind the bus, then the cab): the
    /// speed panel (bottom centre, 220 × 84) must look the same in both. A see-through panel let
    /// the street behind it show, and a walker there looked as if drawn over the HUD.
    /// </summary>
    [Fact]
    public void The_speed_panel_hides_the_world_behind_it()
    {
        var script = Path.Combine(Dir, "hud.txt");
        File.WriteAllLines(script,
        [
            "drive 0 0",
            "wait 2",
            "screenshot street.png",
            "click \"Camera\"",
            "wait 0.5",
            "screenshot cab.png",
            "quit",
        ]);
        var run = RunScript(script, QuietDrive);
        Assert.True(run.ExitCode == 0, run.Errors);

        var street = Screenshot.Load(Path.Combine(Dir, "street.png"));
        var cab = Screenshot.Load(Path.Combine(Dir, "cab.png"));
        Assert.True(Changed(street, cab, 0, 0, 1280, 400) > 20_000, "the two views look alike: the camera did not change");

        // Inside its rounded corners; the texts on it are the same in both views (the bus stands).
        Assert.Equal(0, Changed(street, cab, 545, 550, 190, 58));
    }

    private static int Changed(Screenshot a, Screenshot b, int x0, int y0, int width, int height)
    {
        var changed = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 6)
                {
                    changed++;
                }
            }
        }

        return changed;
    }
}
