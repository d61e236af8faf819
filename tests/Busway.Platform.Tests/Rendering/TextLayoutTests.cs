using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Rendering;

public class TextLayoutTests
{
    // Every character 10 units wide.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// "Doors open," has 11 characters, so it exactly fills 110 and still fits. A word with no
    /// space is cut at the width: 60 holds six characters.
    /// </summary>
    [Theory]
    [InlineData("Doors open, hop on!", false, 50f, new[] { "Doors open, hop on!" })]
    [InlineData("Doors open, hop on!", true, 110f, new[] { "Doors open,", "hop on!" })]
    [InlineData("one\ntwo three", true, 200f, new[] { "one", "two three" })]
    [InlineData("Supercalifragilistic", true, 60f, new[] { "Superc", "alifra", "gilist", "ic" })]
    [InlineData("", true, 60f, new[] { "" })]
    public void Lines_break_at_line_breaks_and_wrap_at_spaces_to_fit(string text, bool wrap, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, wrap, width, Measure));
    }

    /// <summary>
    /// "abcd" measures 40 by 20. Centred, x is 100 + (120 - 40) / 2 = 140 and y is 50 + (80 - 20) /
    /// 2 = 80.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100f, 50f)]
    [InlineData(TextAlignment.Center, 140f, 80f)]
    [InlineData(TextAlignment.BottomRight, 180f, 110f)]
    public void Lines_are_placed_by_alignment_inside_the_rect(TextAlignment alignment, float x, float y)
    {
        var at = TextLayout.Place(["abcd"], new UiRect(100, 50, 120, 80), alignment, 20f, Measure);
        Assert.Equal(x, at[0].X, 1e-4f);
        Assert.Equal(y, at[0].Y, 1e-4f);
    }
}
