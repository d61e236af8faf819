/*
 * Runs script lines against a headless engine whose one scene holds a text in view, a card placed
 * past the bottom edge and a panel scaled to zero, and checks that only the first counts. NewHost
 * builds that scene, and Run hands a fresh host to ScriptRun.On, so no script sees the effects of
 * another. The tests judge by exit code, and for dump also by the printed text.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Scripting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Scripting;

/// <summary>
/// Scripts read and press only what the player can see: a card parked below the screen's edge
/// (as the timer's introduction waits once it has been seen) and a panel shrunk to nothing are
/// drawn but not seen, so dump, wait-for, expect-text and click leave them out.
/// </summary>
public class ScriptVisibilityTests
{
    private static HeadlessHost NewHost()
    {
        var catalogue = new SceneCatalogue("test").Add("Level", (e, _) =>
        {
            var canvas = UiFactory.Canvas(e, "Canvas");
            UiFactory.Text(canvas, "Clock", "Time 1:40", Placement.At(UiAnchor.Top, 0, 10, 200, 50));
            // The offset of 200 exceeds the card's height of 170, so even its top edge lies below
            // the screen; its title and button are hidden only through their parent's place.
            var card = UiFactory.Panel(canvas, "Intro", Placement.At(UiAnchor.Bottom, 0, 200, 300, 170), UiFactory.FieldColor);
            UiFactory.Text(card, "Title", "Beat the clock", Placement.At(UiAnchor.Top, 0, 10, 280, 40));
            UiFactory.Button(card, "Got It", "Got it", Placement.At(UiAnchor.Bottom, 0, -10, 130, 40));
            var shrunk = UiFactory.Panel(canvas, "Popping", Placement.Center(400, 200), UiFactory.FieldColor);
            UiFactory.Button(shrunk, "Next", "Next", Placement.Center(200, 60));
            // Only the panel is scaled; the button inside keeps its own 200 by 60 size, so a check
            // that ignores the parent's scale would still find it.
            shrunk.Transform.LocalScale = System.Numerics.Vector3.Zero;
        });
        var host = new HeadlessHost(new EngineOptions { Catalogue = catalogue });
        host.Engine.Screen.Width = 1280;
        host.Engine.Screen.Height = 720;
        host.Engine.Scenes.LoadSceneNow("Level");
        host.Step();
        return host;
    }

    private static (int Code, string Err, string Out) Run(params string[] lines)
    {
        var (code, err, output, _) = ScriptRun.On(NewHost(), lines);
        return (code, err, output);
    }

    [Theory]
    [InlineData("expect-text \"Time 1:40\"", 0)]
    [InlineData("expect-no-text \"Beat the clock\"", 0)]
    [InlineData("expect-text \"Beat the clock\"", 1)]
    [InlineData("wait-for \"Beat the clock\" 0.2", 1)]
    [InlineData("click \"Got it\"", 1)]
    [InlineData("click \"Next\"", 1)]
    public void Only_texts_and_buttons_on_screen_count(string line, int expectedCode)
    {
        var (code, err, _) = Run(line);
        // Assert.True carries a message, so a failing case names its script line and error output
        // rather than just two numbers.
        Assert.True(expectedCode == code, $"{line}: exit {code}, {err}");
    }

    [Fact]
    public void The_dump_lists_what_is_on_screen_and_leaves_out_what_is_parked_off_it_or_shrunk()
    {
        var (code, _, output) = Run("dump -");
        Assert.Equal(0, code);
        Assert.Contains("Time 1:40", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Beat the clock", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Got it", output, StringComparison.Ordinal);
        // Searched with its quotes, so the bare word elsewhere in the dump would not fail the
        // test.
        Assert.DoesNotContain("\"Next\"", output, StringComparison.Ordinal);
    }
}
