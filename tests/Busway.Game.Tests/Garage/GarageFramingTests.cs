/*
 * Checks that the garage camera frames the bus on show and that the stats panel describes it. The
 * framing test pages to a bus, takes the box around its model, turns the turntable through a full
 * circle and projects the box's corners to the screen at each step. The box must stay between the
 * header and the bus card and within the screen's width, yet fill most of the free area. The panel
 * test compares the visible texts for two buses.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Flow;
using Busway.Game.Garage;
using Busway.Game.Tests.Flow;
using Busway.Game.Vehicles;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Garage;

/// <summary>Every bus on show is seen whole below the header, at every turn of the turntable.</summary>
[Collection(GameStatics.Name)]
public sealed class GarageFramingTests
{
    /// <summary>
    /// Bus index, width and height: five buses at 1280×720, then two of them at a 4:3 and a larger
    /// 16:9 size, where the free area differs.
    /// </summary>
    public static TheoryData<int, int, int> Screens => new()
    {
        { 0, 1280, 720 }, { 1, 1280, 720 }, { 2, 1280, 720 }, { 3, 1280, 720 }, { 4, 1280, 720 },
        { 3, 1024, 768 }, { 4, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_whole_bus_is_in_view_below_the_header_and_above_the_card(int bus, int width, int height)
    {
        using var game = new TestGame(SceneNames.Garage);
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        // A new data folder opens on bus 0, so clicking Next as many times as the index reaches
        // the wanted bus.
        for (var i = 0; i < bus; i++)
        {
            game.Click("Next");
        }

        // Gives the layout and the camera frames to settle on the new size and bus before
        // rectangles and projections are read.
        game.Step(3);
        var framing = game.Find<GarageFraming>();
        var camera = framing.View!;
        var model = framing.Garage!.vehicles[bus];
        Assert.True(model.ActiveSelf);
        var header = game.Engine.Find("Header")!.GetComponent<RectTransform>()!.ScreenRect;
        var card = game.Engine.Find("Bus Card")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(header.Height > 0f && card.Height > 0f);

        // The framed bounds hold at least the bus's body.
        var design = BusCatalogue.At(bus);
        var (min, max) = GarageFraming.ModelBounds(model);
        // If the bounds were smaller than the bus's design size, the checks below could pass while
        // parts of the bus were out of view.
        Assert.True(max.Y >= design.Height && max.Z - min.Z >= design.Length && max.X - min.X >= design.Width, $"bounds {min} {max}");

        var turntable = model.Transform.Parent!;
        var tallest = 0f;
        var widest = 0f;
        // Steps of 15° give 24 positions. The camera is not stepped in between, so one framing has
        // to hold for the whole turn.
        for (var angle = 0; angle < 360; angle += 15)
        {
            turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
            // Screen Y grows downwards, so the top edge is the smallest Y and starts from the
            // largest float, and the bottom edge the reverse.
            float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c choose min or max for X, Y and Z, which covers all eight
                // corners. For example c = 5 takes max X, min Y and max Z.
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                // The corner is in the model's own space, so TransformPoint carries it round with
                // the turntable above it.
                var p = camera.WorldToScreenPoint(model.Transform.TransformPoint(corner));
                // A point behind the camera has no meaningful place on the screen, so its depth is
                // checked before its X and Y are used.
                Assert.True(p.Z > camera.NearClip, $"corner {corner} behind the camera at {angle}°");
                top = MathF.Min(top, p.Y);
                bottom = MathF.Max(bottom, p.Y);
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
            }

            Assert.True(top >= header.Bottom, $"at {angle}° the roof reaches {top:0} px, under the header (to {header.Bottom:0})");
            Assert.True(bottom <= card.Y, $"at {angle}° the wheels reach {bottom:0} px, under the bus card (from {card.Y:0})");
            Assert.True(left >= 0f && right <= width, $"at {angle}° the bus spans {left:0} to {right:0} px");
            tallest = MathF.Max(tallest, bottom - top);
            widest = MathF.Max(widest, right - left);
        }

        // And it is shown large, not lost in the distance.
        var free = framing.FreeArea;
        // One direction is enough, since a long bus fills the width before the height. With 1000
        // px free across, its widest view must exceed 800 px.
        Assert.True(tallest > 0.8f * free.Height || widest > 0.8f * free.Width, $"the bus spans {widest:0}×{tallest:0} px of {free.Width:0}×{free.Height:0}");
    }

    [Fact]
    public void The_stats_panel_shows_the_bus_on_show()
    {
        using var game = new TestGame(SceneNames.Garage);
        game.Step(2);
        Assert.True(game.Shows("68 km/h") && game.Shows("9.0 s") && game.Shows("28") && game.Shows("10.0 m"));
        // Previous from bus 0 wraps to the last bus, so the four values must all change to those
        // of another bus.
        game.Click("Previous");
        game.Step();
        Assert.True(game.Shows("69 km/h") && game.Shows("8.9 s") && game.Shows("40") && game.Shows("13.5 m"));
        Assert.True(game.Shows(GarageStats.TopSpeedLabel) && game.Shows(GarageStats.SprintLabel));
    }
}
