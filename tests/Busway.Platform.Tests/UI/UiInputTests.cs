/*
 * Checks how pointer and keyboard input is routed between UI controls and the world. Each test
 * builds its own UiHost, places controls on the 1280 by 720 screen, pushes input through the host
 * or the engine's input, and reads back click counts, control values or focus. At that size the
 * canvas scale is 1, so placement units equal pixels and the tap positions can be worked out
 * directly from the placements.
 */
using System.Numerics;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiInputTests
{
    /// <summary>
    /// The middle of the default 1280 by 720 screen, where a control placed with Placement.Center
    /// and no offset is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_click()
    {
        var host = new UiHost();
        var (_, under) = host.CountingButton(host.Canvas, "Under", Placement.Center(300, 100));
        var (_, over) = host.CountingButton(host.Canvas, "Over", Placement.Center(100, 100, x: 50));

        // Under spans x 490 to 790 and Over spans 640 to 740. The first tap, at x 700, is inside
        // both and must go to Over alone; the second, at x 520, is inside Under only.
        host.Tap(Centre + new Vector2(60, 0));
        host.Tap(Centre + new Vector2(-120, 0));
        Assert.Equal((1, 1), (over(), under()));

        // A canvas with a higher sort order is on top even though it was made earlier than this one.
        var later = UiFactory.Canvas(host.Engine, "Later", sortOrder: -5);
        var (_, onLowCanvas) = host.CountingButton(later, "Low", Placement.Center(100, 100, x: 50));
        host.Tap(Centre + new Vector2(60, 0));
        Assert.Equal((2, 0), (over(), onLowCanvas()));
    }

    [Fact]
    public void A_hidden_button_never_takes_a_click_and_the_press_reaches_the_world()
    {
        var host = new UiHost();
        var (button, clicks) = host.CountingButton(host.Canvas, "Go", Placement.Center(200, 80));
        button.SceneObject.SetActive(false);

        host.Tap(Centre);
        Assert.Equal(0, clicks());
        Assert.Equal(1, host.WorldTaps);
        Assert.Null(host.Engine.Ui.FindButton("Go"));

        // Hidden between press and release: the release does not click either.
        button.SceneObject.SetActive(true);
        // Down and Up are used here in place of Tap because the button has to be hidden after the
        // press has been processed and before the release arrives.
        host.Down(Centre);
        button.SceneObject.SetActive(false);
        host.Up(Centre);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_that_took_the_press()
    {
        var host = new UiHost();
        var (_, left) = host.CountingButton(host.Canvas, "Left", Placement.Center(100, 100, x: -100));
        var (_, right) = host.CountingButton(host.Canvas, "Right", Placement.Center(100, 100, x: 100));

        // The press lands at x 540, the middle of Left, and the release at x 740, the middle of
        // Right. Neither button saw both halves of the click, so neither counts one.
        host.Down(Centre + new Vector2(-100, 0));
        host.Up(Centre + new Vector2(100, 0));
        Assert.Equal((0, 0), (left(), right()));
    }

    [Fact]
    public void A_modal_panel_blocks_buttons_beneath_it_anywhere_on_the_screen_but_not_its_own()
    {
        var host = new UiHost();
        var (_, corner) = host.CountingButton(host.Canvas, "Corner", Placement.At(UiAnchor.TopLeft, 10, 10, 100, 50));
        var dialog = UiFactory.Panel(host.Canvas, "Dialog", Placement.Center(300, 200), UiFactory.TrackColor, 12, modal: true);
        var (_, close) = host.CountingButton(dialog, "Close", Placement.Center(100, 50));

        // This is the middle of Corner, which spans x 10 to 110 and y 10 to 60. The dialog covers
        // only x 490 to 790 and y 260 to 460, so the block comes from its being modal and not from
        // overlap. The press is also kept from the world, and FindButton treats the covered button
        // as absent.
        host.Tap(new Vector2(60, 35));
        Assert.Equal(0, corner());
        Assert.Equal(0, host.WorldTaps);
        Assert.Null(host.Engine.Ui.FindButton("Corner"));

        var found = host.Engine.Ui.FindButton("Close");
        Assert.NotNull(found);
        host.Tap(found.RectTransform.ScreenRect.Center);
        Assert.Equal(1, close());

        // Hiding the dialog lifts the block, so the same tap now clicks Corner.
        dialog.SceneObject.SetActive(false);
        host.Tap(new Vector2(60, 35));
        Assert.Equal(1, corner());
    }

    // Anything the UI takes (a control, a bare panel) is kept from the world's taps; empty space is not.
    [Theory]
    [InlineData(640, 360, false)]
    [InlineData(100, 600, false)]
    [InlineData(1200, 100, true)]
    public void Only_presses_the_ui_does_not_take_raise_finger_down(float x, float y, bool reachesWorld)
    {
        var host = new UiHost();
        host.CountingButton(host.Canvas, "Go", Placement.Center(200, 80));
        UiFactory.Panel(host.Canvas, "Info", Placement.At(UiAnchor.BottomLeft, 0, 0, 300, 200), Color.Black);
        var fingers = 0;
        host.Engine.Input.FingerDown += _ => fingers++;

        host.Tap(new Vector2(x, y));
        Assert.Equal(reachesWorld ? 1 : 0, fingers);
        // PointerOverUi still describes the last pointer position after the release, so it can be
        // read once the tap is over.
        Assert.Equal(!reachesWorld, host.Engine.Input.PointerOverUi);
    }

    [Fact]
    public void A_non_interactable_button_is_not_found_or_clicked_but_still_blocks()
    {
        var host = new UiHost();
        var (button, clicks) = host.CountingButton(host.Canvas, "Buy", Placement.Center(200, 80));
        button.Interactable = false;

        Assert.Null(host.Engine.Ui.FindButton("Buy"));
        // Click called from code obeys Interactable too, and reports the refusal by returning
        // false.
        Assert.False(button.Click());
        host.Tap(Centre);
        Assert.Equal(0, clicks());
        Assert.Equal(0, host.WorldTaps);
        Assert.Equal(SelectableState.Disabled, button.State);

        button.Interactable = true;
        Assert.Same(button, host.Engine.Ui.FindButton("Buy"));
        host.Tap(Centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_the_fill()
    {
        var host = new UiHost();
        var values = new List<float>();
        var slider = UiFactory.Slider(host.Canvas, "Volume", Placement.Center(400, 30), 0, 10, 5, values.Add, wholeNumbers: true);
        // The slider needs a layout pass before its screen rect is read, since the drag positions
        // below are computed from it.
        host.Frame();
        var r = slider.RectTransform.ScreenRect;

        // On a 0 to 10 range, 0.21 of the width gives 2.1, which whole numbers round to 2; the
        // later 0.79 gives 7.9, which rounds to 8.
        host.Down(new Vector2(r.X + (r.Width * 0.21f), r.Center.Y));
        Assert.Equal(2, slider.Value);
        // The pointer is now 200 pixels below the track, yet the drag goes on, because the slider
        // that took the press keeps following the pointer until release.
        host.Move(new Vector2(r.X + (r.Width * 0.79f), r.Center.Y + 200));
        Assert.Equal(8, slider.Value);
        // Past the right end the value is clamped to the maximum of 10. The release at the same
        // point changes nothing, so the callback list holds 10 only once, and the starting value
        // of 5 never appears in it.
        host.Move(new Vector2(r.Right + 500, r.Center.Y));
        host.Up(new Vector2(r.Right + 500, r.Center.Y));
        Assert.Equal(10, slider.Value);
        Assert.Equal([2f, 8f, 10f], values);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        // Moving without a press does not drag.
        host.Move(new Vector2(r.X, r.Center.Y));
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void A_text_entry_takes_typing_and_backspace_and_ends_on_enter()
    {
        var host = new UiHost();
        var ended = new List<string>();
        var entry = UiFactory.TextEntry(host.Canvas, "Name", Placement.Center(300, 50), "Your name", characterLimit: 5, onEndEdit: ended.Add);
        // Nothing has focus yet, so this text is dropped and the placeholder stays visible.
        host.Engine.Input.PushText("ignored");
        host.Frame();
        Assert.Equal("", entry.Value);
        Assert.True(entry.PlaceholderComponent!.Enabled);

        host.Tap(Centre);
        Assert.Same(entry, host.Engine.Ui.Focused);
        // The limit of 5 cuts this to "Drive", Backspace leaves "Driv", and Left puts the caret
        // before the "v". Typing "x" there gives "Drixv" with the caret at 4, and the newline is
        // not stored. The result depends on text and keys being handled in the order they were
        // pushed.
        host.Engine.Input.PushText("Driver");
        host.Engine.Input.PushKeyDown(Key.Backspace);
        host.Engine.Input.PushKeyDown(Key.Left);
        host.Engine.Input.PushText("x\n");
        host.Frame();
        Assert.Equal("Drixv", entry.Value);
        Assert.Equal(4, entry.CaretIndex);
        Assert.Equal("Drixv", entry.TextComponent!.Value);
        Assert.False(entry.PlaceholderComponent.Enabled);

        host.Engine.Input.PushKeyDown(Key.Enter);
        // This text follows Enter within the same frame, and must not alter the value that was
        // just reported.
        host.Engine.Input.PushText("more");
        host.Frame();
        Assert.Null(host.Engine.Ui.Focused);
        Assert.Equal(["Drixv"], ended);
        Assert.Equal("Drixv", entry.Value);

        // A press elsewhere also ends the edit.
        host.Tap(Centre);
        // No text was changed during this second edit, but ending it still reports the value,
        // hence the repeated entry.
        host.Tap(new Vector2(10, 10));
        Assert.Equal(["Drixv", "Drixv"], ended);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark_only_when_on()
    {
        var host = new UiHost();
        var seen = new List<bool>();
        var toggle = UiFactory.Toggle(host.Canvas, "Sound", "Sound", Placement.Center(200, 40), isOn: true, seen.Add);

        host.Tap(Centre);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
        host.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        // Only the flips are reported; the initial on state is not.
        Assert.Equal([false, true], seen);
    }
}
