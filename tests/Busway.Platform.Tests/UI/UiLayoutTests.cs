/*
 * Checks where the canvas places controls and in what order it draws them. Each test builds a
 * small hierarchy through UiFactory, runs a frame so that layout is computed, and compares the
 * resulting rects or draw indices with values worked out by hand. ScreenRect is checked in pixels
 * after canvas scaling, while Rect is checked on a default-size host, where the scale is 1.
 */
using System.Numerics;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiLayoutTests
{
    // Expected scale is worked out independently of the code: the 0.5 blend of log-width and
    // log-height fits is the geometric mean of the two ratios.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Centre_and_top_right_buttons_land_where_the_canvas_scale_puts_them(int w, int h)
    {
        var host = new UiHost(w, h);
        var centre = UiFactory.Button(host.Canvas, "Play", "Play", Placement.Center(200, 80));
        var corner = UiFactory.Button(host.Canvas, "Settings", "Settings", Placement.At(UiAnchor.TopRight, -20, 20, 120, 60));
        host.Frame();

        // For 1920 by 1080 both ratios are 1.5, so the scale is 1.5; for 800 by 600 they are 0.625
        // and 0.833, giving about 0.722.
        var s = MathF.Sqrt(w / 1280f * (h / 720f));
        Assert.Equal(s, host.Canvas.ScaleFactor, 3);
        AssertRect(new UiRect((w / 2f) - (100 * s), (h / 2f) - (40 * s), 200 * s, 80 * s), centre.RectTransform.ScreenRect);
        // The right edge sits 20 units in from the screen edge and the button is 120 wide, so its
        // left edge is 140 units in. At scale 1.5 on a 1920 screen that is x 1710.
        AssertRect(new UiRect(w - (140 * s), 20 * s, 120 * s, 60 * s), corner.RectTransform.ScreenRect);
        Assert.Equal(new Vector2(w - (20 * s), 20 * s).X, host.Engine.Ui.CanvasToScreen(new Vector2((w / s) - 20, 20)).X, 2);

        // The hit test agrees with the laid-out rect.
        Assert.Same(corner, host.Engine.Ui.ControlAt(new Vector2(w - (21 * s), 21 * s)));
        // The button ends 20 units from the right, so a point 21 units in hits it and one 19 units
        // in falls in the empty margin.
        Assert.Null(host.Engine.Ui.ControlAt(new Vector2(w - (19 * s), 21 * s)));
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_rect_and_scale_about_the_pivot()
    {
        var host = new UiHost();
        var panel = UiFactory.Panel(host.Canvas, "Dialog", Placement.At(UiAnchor.TopLeft, 100, 50, 400, 300), UiFactory.TrackColor);
        var body = UiFactory.Panel(panel, "Body", Placement.Stretch(10, 20, 30, 40), UiFactory.FieldColor);
        var ok = UiFactory.Button(body, "Ok", "Ok", Placement.At(UiAnchor.BottomRight, -5, -5, 50, 20));
        host.Frame();

        // The stretch insets are left, top, right and bottom: 400 - 10 - 30 gives width 360, and
        // 300 - 20 - 40 gives height 240. Body therefore ends at (470, 310), and Ok, 5 units in
        // from that corner, starts at (415, 285).
        AssertRect(new UiRect(110, 70, 360, 240), body.RectTransform.Rect);
        AssertRect(new UiRect(415, 285, 50, 20), ok.RectTransform.Rect);

        // Halving the dialog's scale (a pop-in tween) shrinks it about its top-left pivot, contents with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.Frame();
        AssertRect(new UiRect(100, 50, 200, 150), panel.RectTransform.Rect);
        // The insets shrink as well: 100 + 10 * 0.5 is 105 and 50 + 20 * 0.5 is 60.
        AssertRect(new UiRect(105, 60, 180, 120), body.RectTransform.Rect);
        Assert.Equal(new Vector2(0.5f), ok.RectTransform.WorldScale);
    }

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_hierarchy_pre_order()
    {
        var host = new UiHost();
        // The popup canvas is filled before the panels are made, so drawing it last can only come
        // from its sort order.
        var top = UiFactory.Canvas(host.Engine, "Popups", sortOrder: 10);
        var popupText = UiFactory.Text(top, "PopupText", "popup", Placement.Fill);
        var a = UiFactory.Panel(host.Canvas, "A", Placement.Fill, UiFactory.TrackColor);
        var aText = UiFactory.Text(a, "AText", "a", Placement.Fill);
        var bText = UiFactory.Text(host.Canvas, "BText", "b", Placement.Fill);
        host.Frame();

        Assert.Equal(["a", "b", "popup"], host.Engine.Ui.VisibleTexts().Select(t => t.Value));
        var list = host.Engine.Ui.DrawList;
        Assert.Same(a, list[a.DrawIndex]);
        Assert.True(a.DrawIndex < aText.DrawIndex && aText.DrawIndex < bText.DrawIndex && bText.DrawIndex < popupText.DrawIndex);

        // Hiding the panel drops its child text too, and VisibleTexts reflects that without
        // another frame.
        a.SceneObject.SetActive(false);
        Assert.Equal(["b", "popup"], host.Engine.Ui.VisibleTexts().Select(t => t.Value));
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        // Comparing to two decimals absorbs the float rounding that fractional scales bring.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
