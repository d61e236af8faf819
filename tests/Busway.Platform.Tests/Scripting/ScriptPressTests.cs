/*
 * Builds one small scene with NewHost and compares three views of the same question: what the
 * state dump reports, what FindButton returns, and what a real tap or a script's click does. Game
 * time decides the answers, because a timer in the scene turns the ad off, so the tests step a
 * host to a chosen moment before looking. The script tests go through Run, which hands back the
 * host so that the store can be read after the script has ended. Each button's action adds one to
 * a store entry under its own label, which is how a press is counted.
 */
using System.Text.Json.Nodes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Scripting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Scripting;

/// <summary>
/// What a script can press: a full-screen ad covers the screen for its first second, a card lies
/// over the middle of one button for good, and one button is switched off. The dump's
/// "pressable" tells whether a press at a button's centre reaches it now, and click goes by the
/// same answer, waiting for it when given a time-out.
/// </summary>
public class ScriptPressTests
{
    /// <summary>
    /// A constant because the attribute data below uses it; the timer, the stepped times and the
    /// expected ranges have to move together.
    /// </summary>
    private const double AdSeconds = 1;

    /// <summary>
    /// Keeps no record of having fired: from the given time on it switches the target off in each
    /// update, so a target made active again would not stay so.
    /// </summary>
    private sealed class CloseAfter(SceneObject target, double seconds) : Behaviour
    {
        protected internal override void OnUpdate()
        {
            if (Engine.Clock.TimeAsDouble >= seconds)
            {
                target.SetActive(false);
            }
        }
    }

    private static HeadlessHost NewHost()
    {
        var catalogue = new SceneCatalogue("test").Add("Menu", (e, _) =>
        {
            var canvas = UiFactory.Canvas(e, "Canvas");
            // The label is the object name, the text shown and the store key at once, so labels
            // must be unique here.
            Button Counting(string label, Placement place) =>
                UiFactory.Button(canvas, label, label, place, () => e.Store.SetInt(label, e.Store.GetInt(label) + 1));

            Counting("Go", Placement.Center(240, 80));
            Counting("Hidden", Placement.Center(240, 80, 0, 150));
            Counting("Off", Placement.Center(240, 80, 0, -150)).Interactable = false;
            // The card is 100 by 40 over the middle of a 240 by 80 button. The button's edges stay
            // uncovered, but a press at its centre lands on the card.
            UiFactory.Panel(canvas, "Card", Placement.Center(100, 40, 0, 150), UiFactory.FieldColor);

            // The high sort order puts this canvas above the menu's, so the filled panel lies over
            // all three menu buttons. The timer gets an object of its own, outside the ad it
            // switches off.
            var ads = UiFactory.Canvas(e, "Ads", sortOrder: 900);
            var ad = UiFactory.Panel(ads, "Ad", Placement.Fill, new Busway.Platform.Mathematics.Color(0, 0, 0, 0.8f), modal: true);
            UiFactory.Button(ad, "Close", "Close ad", Placement.At(UiAnchor.TopRight, -20, 20, 130, 48), () => ad.SceneObject.SetActive(false));
            e.Create("Timer").AddComponent(new CloseAfter(ad.SceneObject, AdSeconds));
        });
        var host = new HeadlessHost(new EngineOptions { Catalogue = catalogue });
        host.Engine.Screen.Width = 1280;
        host.Engine.Screen.Height = 720;
        host.Engine.Scenes.LoadSceneNow("Menu");
        // One frame has already run when a test gets the host, so "0 seconds" in these tests means
        // just after this frame.
        host.Step();
        return host;
    }

    private static (int Code, string Err, string Out, HeadlessHost Host) Run(params string[] lines) => ScriptRun.On(NewHost(), lines);

    /// <summary>
    /// Throws if two dumped buttons share a label, since the label is the dictionary key.
    /// </summary>
    private static Dictionary<string, (bool Interactable, bool Pressable)> Buttons(Engine engine) =>
        StateDump.Build(engine)["buttons"]!.AsArray().ToDictionary(
            b => (string)b!["label"]!,
            b => ((bool)b!["interactable"]!, (bool)b["pressable"]!));

    [Fact]
    public void The_dump_marks_a_button_under_an_ad_as_interactable_but_not_pressable()
    {
        using var host = NewHost();
        var underAd = Buttons(host.Engine);
        Assert.Equal((true, false), underAd["Go"]);
        Assert.Equal((true, true), underAd["Close ad"]);

        // The extra 0.1 s carries the clock past the ad's end, so the timer's update has switched
        // it off. Its close button then leaves the dump altogether, rather than staying as not
        // pressable.
        host.StepSeconds(AdSeconds + 0.1);
        var after = Buttons(host.Engine);
        Assert.Equal((true, true), after["Go"]);
        Assert.Equal((true, false), after["Hidden"]);
        Assert.Equal((false, false), after["Off"]);
        Assert.DoesNotContain("Close ad", after.Keys);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(AdSeconds + 0.1)]
    public void A_press_at_the_centre_of_each_button_clicks_it_exactly_when_the_dump_says_pressable(double at)
    {
        Dictionary<string, (bool Interactable, bool Pressable)> dumped;
        using (var first = AtTime(at))
        {
            dumped = Buttons(first.Engine);
        }

        // A fresh host for each button keeps one tap from changing the next answer: tapping "Close
        // ad" takes the ad away, which would make "Go" pressable against the dump.
        foreach (var (label, (_, pressable)) in dumped)
        {
            using var host = AtTime(at);
            var engine = host.Engine;
            var button = engine.Ui.VisibleButtons().Single(b => b.Label == label);
            var clicked = false;
            button.OnClick.AddListener(() => clicked = true);
            // Checks the lookup both ways: it must give this very button when the dump says
            // pressable, and must not when the dump says otherwise.
            Assert.Equal(pressable, engine.Ui.FindButton(label) == button);

            host.TapScreen(button.RectTransform.ScreenRect.Center);

            Assert.True(pressable == clicked, $"{label} at {at} s: pressable {pressable}, clicked {clicked}");
        }
    }

    private static HeadlessHost AtTime(double seconds)
    {
        var host = NewHost();
        host.StepSeconds(seconds);
        return host;
    }

    /// <summary>
    /// Without a time-out a click fails at once, so "Go" is reported under the ad. With 1.5 s the
    /// ad has gone by the time the click gives up, and the message names what still blocks: "Off"
    /// is not interactable, "Hidden" is under the card. Code 1 is a click that could not press,
    /// code 2 a line with bad arguments.
    /// </summary>
    [Theory]
    [InlineData("click \"Go\"", 1, "script line 1: click \"Go\": no visible interactable button labelled \"Go\" (one is shown under \"Ad\")")]
    [InlineData("click \"Go\" 0.5", 1, "script line 1: click \"Go\" 0.5: timed out: no visible interactable button labelled \"Go\" (one is shown under \"Ad\")")]
    [InlineData("click \"Off\" 1.5", 1, "timed out: no visible interactable button labelled \"Off\" (one is shown but not interactable)")]
    [InlineData("click \"Hidden\" 1.5", 1, "timed out: no visible interactable button labelled \"Hidden\" (one is shown under \"Card\")")]
    [InlineData("click \"Nowhere\" 0.2", 1, "timed out: no visible interactable button labelled \"Nowhere\"")]
    [InlineData("click \"Go\" soon", 2, "\"soon\" is not a number of seconds (usage: click \"LABEL\" [TIMEOUT])")]
    [InlineData("click \"Go\" 1 2", 2, "expected 1 or 2 arguments, found 3")]
    public void A_click_that_cannot_press_says_why(string line, int expected, string message)
    {
        var (code, err, _, host) = Run(line, "expect-store Go 1");
        Assert.Equal(expected, code);
        Assert.Contains(message, err);
        Assert.Equal(0, host.Engine.Store.GetInt("Go"));
    }

    [Fact]
    public void A_click_with_a_time_out_presses_as_soon_as_the_ad_is_gone()
    {
        // The click may wait 5 s but the ad lasts 1, so the dump that follows it shows when the
        // press went through. A click that sat out its time-out would put realTime near 5, outside
        // the range below.
        var (code, err, output, host) = Run("click \"Go\" 5", "dump -", "expect-store Go 1");
        Assert.True(code == 0, err);
        var realTime = (double)JsonNode.Parse(output)!["realTime"]!;

        // The press lands in the first frames after the ad closed: down, then up one frame later.
        Assert.InRange(realTime, AdSeconds, AdSeconds + 0.1);
        Assert.Equal(1, host.Engine.Store.GetInt("Go"));
    }
}
