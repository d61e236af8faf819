/*
 * Checks where stacks place items by building a small canvas in a UiHost, running one frame and
 * comparing each item's rectangle with hand-computed numbers. A stack hands out placements through
 * Add and Row, and those are passed to UiFactory along with the parent they apply to. Each Add or
 * Row moves the stack on, so the order of calls decides the positions. Expected rectangles are in
 * canvas coordinates, not relative to the parent.
 */
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiStackTests
{
    /// <summary>
    /// The x values are offsets inside the 400 wide panel: 20 is the left padding, 270 is 400 - 30
    /// - 100, and 145 centres the item in the 350 between the paddings, 20 + (350 - 100) / 2.
    /// </summary>
    [Theory]
    [InlineData(StackAlignment.Start, 20f)]
    [InlineData(StackAlignment.Center, 145f)]
    [InlineData(StackAlignment.End, 270f)]
    public void A_column_keeps_its_padding_spaces_its_items_and_aligns_them_across(StackAlignment align, float x)
    {
        var host = new UiHost();
        var panel = UiFactory.Panel(host.Canvas, "Card", Placement.At(UiAnchor.TopLeft, 100f, 50f, 400f, 300f), UiFactory.TrackColor);
        var column = UiStack.Vertical(new UiPadding(20f, 16f, 30f, 10f), spacing: 8f, alignment: align);
        var a = UiFactory.Image(panel, "A", column.Add(100f, 36f), UiFactory.AccentColor);
        var b = UiFactory.Image(panel, "B", column.Add(100f, 56f), UiFactory.AccentColor);
        // The gap replaces the spacing of 8 for this item: 110 + 56 + 20 = 186.
        var c = UiFactory.Image(panel, "C", column.Add(100f, 30f, gap: 20f), UiFactory.AccentColor);
        host.Frame();

        Assert.Equal(new UiRect(100f + x, 66f, 100f, 36f), a.RectTransform.Rect);
        Assert.Equal(new UiRect(100f + x, 110f, 100f, 56f), b.RectTransform.Rect);
        Assert.Equal(new UiRect(100f + x, 186f, 100f, 30f), c.RectTransform.Rect);
        // Length leaves out the padding: 36 + 8 + 56 + 20 + 30 = 150.
        Assert.Equal(150f, column.Length);
    }

    [Fact]
    public void Rows_in_a_column_centre_their_items_and_cells_start_where_the_last_one_ended()
    {
        var host = new UiHost();
        var panel = UiFactory.Panel(host.Canvas, "Card", Placement.At(UiAnchor.TopLeft, 0f, 0f, 600f, 250f), UiFactory.TrackColor);
        var rows = UiStack.Vertical(new UiPadding(20f, 60f, 20f, 0f), spacing: 20f);
        var first = rows.Row(56f, spacing: 30f);
        var second = rows.Row(56f);
        var button = UiFactory.Image(panel, "Button", first.Add(150f, 56f), UiFactory.AccentColor);
        var slider = UiFactory.Image(panel, "Slider", first.Add(300f, 28f), UiFactory.AccentColor);
        var cell = second.Row(200f, spacing: 4f);
        // A gap also counts before the first item, so x is 20 + 10 = 30.
        var inCell = UiFactory.Image(panel, "In Cell", cell.Add(50f, 20f, gap: 10f), UiFactory.AccentColor);
        // Starts from the cell's full 200 width, not from the end of its content: 20 + 200 + 6 =
        // 226.
        var after = UiFactory.Image(panel, "After Cell", second.Add(40f, 56f, gap: 6f, align: StackAlignment.Start), UiFactory.AccentColor);
        // The 300 wide band is centred in the 560 between the paddings: 20 + (560 - 300) / 2 =
        // 150.
        var band = rows.Row(40f, across: 300f, align: StackAlignment.Center);
        var centred = UiFactory.Image(panel, "Centred", band.Add(100f, 40f), UiFactory.AccentColor);
        host.Frame();

        Assert.Equal(new UiRect(20f, 60f, 150f, 56f), button.RectTransform.Rect);
        Assert.Equal(new UiRect(200f, 74f, 300f, 28f), slider.RectTransform.Rect);
        Assert.Equal(new UiRect(30f, 154f, 50f, 20f), inCell.RectTransform.Rect);
        Assert.Equal(new UiRect(226f, 136f, 40f, 56f), after.RectTransform.Rect);
        Assert.Equal(new UiRect(150f, 212f, 100f, 40f), centred.RectTransform.Rect);
    }

    // A stack over a stretched parent anchors what it places to the edge it counts from, so a
    // wider canvas (a wider window) keeps right-hand items against the right edge.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    public void Stacks_from_the_end_and_centred_items_follow_a_stretched_parent(int width, int height)
    {
        var host = new UiHost(width, height);
        var bar = UiFactory.Container(host.Canvas, "Bar", Placement.Stretch(10f, 0f, 10f, 0f));
        var links = UiStack.Horizontal(new UiPadding(14f, 0f, 24f, 20f), spacing: 8f, alignment: StackAlignment.End, fromEnd: true);
        // The first item added from the end sits nearest the right edge, so Rate lands to its
        // left.
        var quit = UiFactory.Image(bar, "Quit", links.Add(174f, 60f), UiFactory.AccentColor);
        var rate = UiFactory.Image(bar, "Rate", links.Add(170f, 60f), UiFactory.AccentColor);
        var column = UiStack.Vertical(UiPadding.All(0f), alignment: StackAlignment.Center, fromEnd: true);
        var middle = UiFactory.Image(bar, "Middle", column.Add(200f, 30f, gap: 40f), UiFactory.AccentColor);
        host.Frame();

        // The canvas's size in canvas units follows the window's.
        var w = bar.Rect.Right + 10f;
        var h = bar.Rect.Bottom;
        // At 1600 wide the window is divided by the square root of 1.25, giving about 1431.08
        // canvas units.
        Assert.Equal(width == 1280 ? 1280f : 1600f / MathF.Sqrt(1600f / 1280f), w, 2);
        AssertRect(new UiRect(w - 10f - 24f - 174f, h - 20f - 60f, 174f, 60f), quit.RectTransform.Rect);
        AssertRect(new UiRect(w - 10f - 24f - 174f - 8f - 170f, h - 80f, 170f, 60f), rate.RectTransform.Rect);
        AssertRect(new UiRect((w / 2f) - 100f, h - 70f, 200f, 30f), middle.RectTransform.Rect);
    }

    /// <summary>
    /// Compares to two decimals, since the scaled canvas size is not a round number.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
