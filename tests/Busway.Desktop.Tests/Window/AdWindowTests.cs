namespace Busway.Desktop.Tests.Window;

/// <summary>The house ads as the window draws them: banners in their slots, a full-screen ad over everything.</summary>
public sealed class AdWindowTests(VirtualDisplay display) : WindowTest(display, "ads-window")
{
    // The main menu's night-blue sky.
    private static readonly (double R, double G, double B) Background = (0.07 * 255, 0.1 * 255, 0.2 * 255);

    [Fact]
    public void Banners_draw_in_their_slots_and_an_interstitial_covers_the_screen()
    {
        var script = Path.Combine(Dir, "ads.txt");
        File.WriteAllLines(script,
        [
            "wait-for \"Welcome to Busway\" 30",
            "click \"Accept and continue\"",
            "wait 1",
            "screenshot banners.png",
            "click \"Show ad\"",
            "wait 0.3",
            "screenshot interstitial.png",
            "quit",
        ]);
        var run = RunScript(script, ["--scene", "Startup", "--fixed-step", "--consent", "not-required", "--ads-fill", "1", "--ads-latency", "0.2", "--ads-cap", "0", "--seed", "4"]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var banners = Screenshot.Load(Path.Combine(Dir, "banners.png"));
        Assert.True(Distance(banners.Mean(640, 110, 2), Background) < 20, "the main menu's sky is not where expected");

        // The main menu shows slot 0 at the top centre (320x50) and hides the bottom one (1) and
        // the corner ones (2 and 3, hidden by the splash and the menu).
        Assert.True(Distance(banners.Mean(640, 30, 2), Background) > 40, "no banner drawn at the top centre");
        Assert.True(Distance(banners.Mean(640, 700, 2), (0.16 * 255, 0.17 * 255, 0.2 * 255)) < 20, "the bottom banner is still shown over the road");

        Assert.True(Distance(banners.Mean(640, 95, 2), Background) < 20, "something is drawn below the top banner");

        var overlay = Screenshot.Load(Path.Combine(Dir, "interstitial.png"));
        var (r, g, b) = overlay.Mean(150, 400, 3);
        Assert.True(r + g + b < 120, $"the backdrop does not dim the screen: ({r:0}, {g:0}, {b:0})");
        Assert.True(overlay.DistinctColours() > 30, "the poster looks blank");
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
