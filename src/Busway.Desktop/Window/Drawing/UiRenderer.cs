/*
 * Paints one frame of the UI over whatever is already on screen, walking the engine's draw list
 * front to end so that later entries cover earlier ones. Images and texts are painted as they are
 * met, while focused text entries are set aside and get their ring and caret in a second pass,
 * above everything else. Fonts are shared by text drawing and caret measuring, which keeps the
 * caret lined up with the glyphs. Between frames it remembers the caret's last seen state, which
 * times the blink.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using Raylib_cs;
using Image = Busway.Platform.UI.Image;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Draws the UI model in its laid-out order: panels with rounded corners and a soft drop shadow,
/// images (plain, rounded, circles, code-drawn icons; horizontal, vertical and radial fills),
/// texts in the bundled font, and the feedback of controls (hover ring, pressed sink, caret).
/// All positions come from the layout's screen rects; nothing here decides what is clicked.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly TextLayoutCache _layouts = new();
    private readonly List<TextEntry> _focused = [];
    /// <summary>
    /// Snapshot of the caret as last drawn: its entry, text and index, with the real time at which
    /// any of them last changed. DrawCaret compares against it to restart the blink; the null entry
    /// makes the first focused field count as a change.
    /// </summary>
    private TextEntry? _caretEntry;
    private string _caretValue = string.Empty;
    private int _caretIndex = -1;
    private float _caretSince;

    public UiRenderer(Action<string> report, Task<FontSet.Rasterised?> fonts)
    {
        _fonts = new FontSet(report, fonts);
    }

    public FontSet Fonts => _fonts;

    public void Draw(Engine engine)
    {
        _focused.Clear();
        var list = engine.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
                // Only remembered here: painted now, the caret could be covered by a panel or text
                // later in the list.
                case TextEntry { IsFocused: true } entry:
                    _focused.Add(entry);
                    break;
            }
        }

        foreach (var entry in _focused)
        {
            DrawCaret(entry, engine.Clock.RealTime);
        }
    }

    private void DrawImage(Image image)
    {
        var color = image.DrawColor;
        // At 0.003 the alpha is under one step of 255 (0.77), so nothing visible is lost by
        // leaving early.
        if (color.A <= 0.003f)
        {
            return;
        }

        var r = image.RectTransform.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var radius = TextLayout.CornerRadius(image);
        // Null when no live control tints the image, which switches off the button lip and the
        // hover ring further down.
        var state = image.TintedBy is { IsDestroyed: false } s ? s.State : (SelectableState?)null;
        var c = Renderer3D.ToRl(color);

        if (image is Panel && color.A > 0.25f)
        {
            // A soft shadow: two offset, faint copies beneath.
            var shadow = new Raylib_cs.Color(0, 0, 0, (int)(40 * color.A));
            // Both copies share one faint alpha (40 of 255 for an opaque panel), so it builds up
            // where they overlap and fades at the wider copy's edge.
            Rounded(new Rectangle(rect.X - 1, rect.Y + 3, rect.Width + 2, rect.Height + 4), radius + 2, shadow);
            Rounded(new Rectangle(rect.X, rect.Y + 2, rect.Width, rect.Height + 1), radius, shadow);
        }

        if (image.TintedBy is Button && state is not null)
        {
            // Buttons stand on a darker lip and sink onto it while pressed.
            var lip = (byte)(rect.Height * 0.08f + 2f);
            if (state == SelectableState.Pressed)
            {
                rect.Y += lip * 0.7f;
            }
            else
            {
                Rounded(new Rectangle(rect.X, rect.Y + lip, rect.Width, rect.Height), radius, IconPainter.Shade(c, 0.62f));
            }
        }

        var sprite = image.Sprite ?? string.Empty;
        // Icons are tested first, so a fill method has no effect on them; the 5 below is the
        // length of this prefix.
        if (sprite.StartsWith("icon:", StringComparison.Ordinal))
        {
            // A span of the name, not a substring: the HUD draws its icons every frame.
            IconPainter.Draw(sprite.AsSpan(5), rect, c);
        }
        else if (image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, c);
        }
        else
        {
            var filled = Filled(image, rect);
            // A bar filled to less than half a pixel is left out altogether.
            if (filled.Width > 0.5f && filled.Height > 0.5f)
            {
                if (sprite == "circle")
                {
                    var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
                    Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rect.Width / 2f, rect.Height / 2f, c);
                    if (image.TintedBy is Slider)
                    {
                        // A thin dark rim, 2 pixels wide and inside the edge, sets a slider's
                        // circle off from what lies behind it.
                        Raylib.DrawRing(centre, (rect.Width / 2f) - 2f, rect.Width / 2f, 0, 360, 32, new Raylib_cs.Color(0, 0, 0, 50));
                    }
                }
                else
                {
                    Rounded(filled, MathF.Min(radius, MathF.Min(filled.Width, filled.Height) / 2f), c);
                }
            }
        }

        if (state == SelectableState.Hover)
        {
            // A light ring says "this can be clicked".
            var ring = new Raylib_cs.Color(255, 255, 255, 150);
            if (sprite == "circle")
            {
                Raylib.DrawRing(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)), rect.Width / 2f, (rect.Width / 2f) + 3f, 0, 360, 32, ring);
            }
            else
            {
                // The outline stands 2 pixels out on each side, and the radius grows by the same 2
                // so its corners stay parallel to the image's.
                RoundedLines(new Rectangle(rect.X - 2, rect.Y - 2, rect.Width + 4, rect.Height + 4), radius + 2, 3f, ring);
            }
        }
    }

    /// <summary>
    /// Horizontal fills keep the left edge and vertical ones grow from the bottom: at 0.25, a rect
    /// at Y 100 and 40 high becomes Y 130, height 10. Other methods give the whole rect.
    /// </summary>
    private static Rectangle Filled(Image image, Rectangle rect)
    {
        var f = image.FillAmount;
        return image.FillMethod switch
        {
            FillMethod.Horizontal => rect with { Width = rect.Width * f },
            FillMethod.Vertical => new Rectangle(rect.X, rect.Y + (rect.Height * (1f - f)), rect.Width, rect.Height * f),
            _ => rect,
        };
    }

    private static void DrawRadial(Image image, Rectangle rect, Raylib_cs.Color c)
    {
        // Sweeps from twelve o'clock; screen angles grow clockwise because y points down.
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        // A quarter fill sweeps 90 degrees: clockwise from -90 to 0 (twelve to three o'clock),
        // otherwise from -180 to -90 (nine to twelve).
        var sweep = 360f * image.FillAmount;
        var start = image.FillClockwise ? -90f : -90f - sweep;
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        if (image.Sprite == "circle" || image.Sprite is null)
        {
            Raylib.DrawCircleSector(centre, radius, start, start + sweep, 48, c);
            return;
        }

        // Other sprites fill their whole rectangle, so the sector's radius is half the diagonal,
        // enough to reach the corners (50 for 60 by 80), and the scissor cuts off what sticks out.
        // The scissor must be ended here or it would clip everything drawn later.
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        Raylib.DrawCircleSector(centre, MathF.Sqrt((rect.Width * rect.Width) + (rect.Height * rect.Height)) / 2f, start, start + sweep, 48, c);
        Raylib.EndScissorMode();
    }

    private void DrawText(Text text)
    {
        var color = text.DrawColor;
        if (color.A <= 0.003f || text.Value.Length == 0)
        {
            return;
        }

        var size = TextLayout.PixelSize(text);
        if (size < 1f)
        {
            return;
        }

        var r = text.RectTransform.ScreenRect;
        var block = _layouts.Get(text, size, r.Width, _fonts);
        var lineHeight = size * 1.15f;
        var c = Renderer3D.ToRl(color);
        for (var i = 0; i < block.Count; i++)
        {
            // The font's ascent leaves a little room above; nudge so lines centre optically.
            var at = block.At(i, r, text.Alignment, lineHeight);
            // At size 20 the line height is 23, so the text moves down by 1.5, half the spare
            // room. Rounding to whole pixels keeps the glyphs sharp.
            _fonts.Draw(block.Line(i), new Vector2(MathF.Round(at.X), MathF.Round(at.Y + (lineHeight - size) * 0.5f)), size, c, text.Bold);
        }
    }

    private void DrawCaret(TextEntry entry, float time)
    {
        // The field being edited wears an accent ring, so it reads as focused between blinks.
        if (entry.TargetGraphic is { } field)
        {
            var fr = field.RectTransform.ScreenRect;
            var ring = new Rectangle(fr.X - 3, fr.Y - 3, fr.Width + 6, fr.Height + 6);
            RoundedLines(ring, TextLayout.CornerRadius(field) + 3, 3f, Renderer3D.ToRl(UiFactory.AccentColor));
        }

        // The caret blinks, but shows steadily again from every edit or move.
        if (entry != _caretEntry || entry.Value != _caretValue || entry.CaretIndex != _caretIndex)
        {
            (_caretEntry, _caretValue, _caretIndex, _caretSince) = (entry, entry.Value, entry.CaretIndex, time);
        }

        // Each phase lasts 1 / 1.8, about 0.56 seconds: after 0.5 seconds the product is 0.9,
        // phase 0, shown; after 0.6 it is 1.08, phase 1, hidden.
        if (entry.TextComponent is not { } text || (int)((time - _caretSince) * 1.8f) % 2 == 1)
        {
            return;
        }

        var size = TextLayout.PixelSize(text);
        var r = text.RectTransform.ScreenRect;
        var value = text.Value;
        // The index belongs to the entry but cuts the text component's string, so it is clamped to
        // that length; the slice below would throw otherwise.
        var caret = Math.Clamp(entry.CaretIndex, 0, value.Length);
        var full = _fonts.Measure(value, size, text.Bold).X;
        var prefix = _fonts.Measure(value[..caret], size, text.Bold).X;
        // Places the text as one line, then steps to the caret: with a width of 200, text 80 wide,
        // a factor of 0.5 and a prefix of 30, the offset is 60 + 30 + 1 = 91.
        var x = r.X + ((r.Width - full) * text.Alignment.Horizontal()) + prefix + 1f;
        var top = r.Y + ((r.Height - size) * text.Alignment.Vertical());
        Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(2f, size * 0.08f), size), Renderer3D.ToRl(text.DrawColor));
    }

    /// <summary>
    /// Turns a radius in pixels into raylib's roundness, a share of the shorter side: radius 10 on
    /// 200 by 40 gives 0.5, and anything past half that side is held at 1. Tiny radii and slivers
    /// become plain rectangles, which also keeps a zero side out of the division.
    /// </summary>
    private static void Rounded(Rectangle r, float radius, Raylib_cs.Color c)
    {
        var min = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || min <= 1f)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }

        Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radius / min, 0f, 1f), 10, c);
    }

    private static void RoundedLines(Rectangle r, float radius, float thick, Raylib_cs.Color c)
    {
        var min = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || min <= 1f)
        {
            Raylib.DrawRectangleLinesEx(r, thick, c);
            return;
        }

        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(2f * radius / min, 0f, 1f), 10, thick, c);
    }

    /// <summary>
    /// The font set is created in the constructor, so it is released here; callers that borrow it
    /// through Fonts must not use it afterwards.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
