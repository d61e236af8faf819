using System.Numerics;
using Busway.Platform.UI;

namespace Busway.Platform.Rendering;

/// <summary>
/// Breaks a text into lines and places them in a rect for drawing, given a way to measure a
/// string's width at the size being drawn. Kept apart from the window so wrapping and alignment
/// are tested without a font.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Lines of <paramref name="text"/>: one per line break, and with <paramref name="wrap"/>
    /// further broken at spaces so each fits <paramref name="maxWidth"/> (a word longer than the
    /// width is split by characters).
    /// </summary>
    public static List<string> Lines(string text, bool wrap, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }

            var current = string.Empty;
            foreach (var word in raw.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    current = candidate;
                    continue;
                }

                if (current.Length > 0)
                {
                    lines.Add(current);
                }

                current = word;
                while (current.Length > 1 && measure(current) > maxWidth)
                {
                    var cut = current.Length - 1;
                    while (cut > 1 && measure(current[..cut]) > maxWidth)
                    {
                        cut--;
                    }

                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }

            lines.Add(current);
        }

        return lines;
    }

    /// <summary>Top-left corner of each line inside <paramref name="rect"/> for an alignment and a line height.</summary>
    public static Vector2[] Place(IReadOnlyList<string> lines, UiRect rect, TextAlignment alignment, float lineHeight, Func<string, float> measure)
    {
        var total = lines.Count * lineHeight;
        var top = rect.Y + ((rect.Height - total) * alignment.Vertical());
        var at = new Vector2[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var w = measure(lines[i]);
            at[i] = new Vector2(rect.X + ((rect.Width - w) * alignment.Horizontal()), top + (i * lineHeight));
        }

        return at;
    }

    /// <summary>Pixel font size of a text: its canvas size times the canvas scale and the UI chain's vertical scale.</summary>
    public static float PixelSize(Text text) => text.FontSize * (text.Canvas?.ScaleFactor ?? 1f) * text.RectTransform.WorldScale.Y;

    /// <summary>Corner radius in pixels for an image: a panel's own radius scaled, or a soft default for "rounded" sprites.</summary>
    public static float CornerRadius(Image image)
    {
        var r = image.RectTransform.ScreenRect;
        var scale = (image.Canvas?.ScaleFactor ?? 1f) * image.RectTransform.WorldScale.Y;
        var limit = MathF.Min(r.Width, r.Height) / 2f;
        if (image is Panel { CornerRadius: > 0 } p)
        {
            return MathF.Min(p.CornerRadius * scale, limit);
        }

        return image.Sprite == "rounded" ? MathF.Min(12f * scale, limit) : 0f;
    }
}
