/*
 * Checks that text sizes, corner radii and rectangles are turned from canvas units into screen
 * pixels. Each test builds a small UI tree in a bare engine, runs one frame and then reads the
 * drawn sizes, so the tree and screen size must be set before that frame.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Rendering;

public class UiDrawScalingTests
{
    /// <summary>
    /// The scale is 1 at 1280 by 720 and follows the screen from there, so 24-unit text is drawn at
    /// 48 pixels on 2560 by 1440.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void Text_sizes_and_corner_radii_follow_the_canvas_scale(int width, int height, float scale)
    {
        var engine = new Engine(new EngineOptions());
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var panel = UiFactory.Panel(canvas, "Panel", Placement.At(UiAnchor.TopLeft, 10, 10, 300, 200), Color.White, cornerRadius: 18f);
        var label = UiFactory.Text(panel, "Label", "Hello", Placement.Stretch(8), 24f);
        var button = UiFactory.Button(panel, "Go", "Go", Placement.At(UiAnchor.Bottom, 0, -10, 120, 40));
        engine.Frame(1 / 60.0);

        Assert.Equal(24f * scale, TextLayout.PixelSize(label), 1e-3f);
        Assert.Equal(18f * scale, TextLayout.CornerRadius(panel), 1e-3f);
        // The button was given no radius, so the 12 here is the factory's own default.
        Assert.Equal(12f * scale, TextLayout.CornerRadius(button.TargetGraphic!), 1e-3f);
        Assert.Equal(300f * scale, panel.RectTransform.ScreenRect.Width, 1e-2f);
    }

    [Fact]
    public void A_pop_in_scale_on_the_transform_shrinks_the_text_with_it()
    {
        var engine = new Engine(new EngineOptions());
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var panel = UiFactory.Panel(canvas, "Panel", Placement.Center(300, 200), Color.White);
        var label = UiFactory.Text(panel, "Label", "Hello", Placement.Stretch(8), 30f);
        // The scale is set on the parent panel, not on the label, so 30 * 0.5 = 15 shows that it
        // is inherited.
        panel.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        engine.Frame(1 / 60.0);

        Assert.Equal(15f, TextLayout.PixelSize(label), 1e-3f);
    }
}
