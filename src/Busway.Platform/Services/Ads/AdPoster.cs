using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Platform.Services.Ads;

/// <summary>Builds a house ad's poster as UI under a parent: a strip for banners, a card for tall slots and full screen.</summary>
internal static class AdPoster
{
    public const string AdMark = "Ad";

    /// <summary>Smallest text a banner line is set in before its shorter copy is taken.</summary>
    internal const float MinBannerText = 10f;

    private static readonly Color MarkColor = new(0.98f, 0.8f, 0.2f);

    /// <summary>A poster filling <paramref name="parent"/>; the call-to-action button opens the ad.</summary>
    public static void Build(Component parent, HouseAd ad, bool wide, float scale, Action onClick)
    {
        var body = UiFactory.Panel(parent, "Poster", Placement.Fill, ad.Background, 6f * scale);
        Button cta;
        if (wide)
        {
            var size = parent.GetComponent<RectTransform>()!.SizeDelta;
            var layout = BannerLayout.For(ad, size.X > 0 ? size.X : 1280f, size.Y);
            var h = size.Y;
            UiFactory.Image(body, "Icon", Placement.At(UiAnchor.Left, BannerLayout.IconLeft, 0, layout.Icon, layout.Icon), ad.Accent, ad.Icon, raycastTarget: false);
            var title = UiFactory.Text(body, "Title", layout.Title, Placement.Stretch(layout.TextLeft, 3, layout.CtaWidth + 18, h * 0.48f), layout.TitleSize, Color.White, TextAlignment.Left);
            title.Bold = true;
            UiFactory.Text(body, "Line", layout.Line, Placement.Stretch(layout.TextLeft, h * 0.55f, layout.CtaWidth + 18, 3), layout.LineSize, new Color(1f, 1f, 1f, 0.85f), TextAlignment.Left);
            cta = UiFactory.Button(body, "Call To Action", layout.CallToAction, Placement.At(UiAnchor.Right, -8, 0, layout.CtaWidth, MathF.Min(40f, h - 14f)), onClick, ad.Accent, layout.CtaSize);
        }
        else
        {
            // Laid out on a 300×250 card and scaled to the slot.
            var size = parent.GetComponent<RectTransform>()!.SizeDelta;
            var s = MathF.Min(size.X / 300f, size.Y / 250f) * scale;
            var inner = (size.X / s) - 24f;
            UiFactory.Image(body, "Icon", Placement.At(UiAnchor.Top, 0, 14 * s, 96 * s, 96 * s), ad.Accent, ad.Icon, raycastTarget: false);
            var titleSize = Largest(ad.Title, inner, 26f, 16f, bold: true) ?? 16f;
            var title = UiFactory.Text(body, "Title", Fit(ad.Title, inner, titleSize, bold: true), Placement.At(UiAnchor.Top, 0, 114 * s, inner * s, 34 * s), titleSize * s, Color.White);
            title.Bold = true;
            // Two wrapped lines at most; past that (with a margin for where the words break) the short line.
            var lineText = TextWidth(ad.Line, 15f, bold: false) > 1.8f * (inner - 16) && ad.ShortLine is { Length: > 0 } shortLine ? shortLine : ad.Line;
            var line = UiFactory.Text(body, "Line", lineText, Placement.At(UiAnchor.Top, 0, 148 * s, (inner - 16) * s, 42 * s), 15 * s, new Color(1f, 1f, 1f, 0.88f));
            line.Wrap = true;
            var ctaSize = Largest(ad.CallToAction, 170f, 20f, 14f, bold: false) ?? 14f;
            cta = UiFactory.Button(body, "Call To Action", Fit(ad.CallToAction, 170f, ctaSize, bold: false), Placement.At(UiAnchor.Bottom, 0, -12 * s, 180 * s, 42 * s), onClick, ad.Accent, ctaSize * s);
        }

        // The ad's own button takes the pointer only: a key press meant for the game (Enter on a
        // menu, or on the ad's Close) never opens it.
        cta.Navigable = false;

        // Every ad says it is one.
        var mark = UiFactory.Image(body, "Ad Mark", Placement.At(UiAnchor.TopLeft, 3, 3, 24, 15), MarkColor, "rounded", raycastTarget: false);
        UiFactory.Text(mark, "Text", AdMark, Placement.Fill, 11f, new Color(0.15f, 0.12f, 0.05f)).Bold = true;
    }

    /// <summary>
    /// About how wide <paramref name="text"/> draws at <paramref name="size"/> in the game's UI
    /// font, rounded up: narrow, wide and capital letters by their own widths, bold a tenth wider,
    /// plus the font's letter spacing. Without the window there is no font to measure, so the
    /// layout must never take less room than the drawn text.
    /// </summary>
    internal static float TextWidth(string text, float size, bool bold)
    {
        var em = 0f;
        foreach (var ch in text)
        {
            em += 0.01f + ch switch
            {
                ' ' => 0.34f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.32f,
                'f' or 't' or 'r' => 0.46f,
                'm' or 'w' or 'M' or 'W' => 1.0f,
                >= 'A' and <= 'Z' => 0.76f,
                _ => 0.64f,
            };
        }

        return em * size * (bold ? 1.1f : 1f);
    }

    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> (in half steps) at which the text fits; null when none does.</summary>
    internal static float? Largest(string text, float width, float max, float min, bool bold)
    {
        for (var size = max; size >= min - 1e-3f; size -= 0.5f)
        {
            if (TextWidth(text, size, bold) <= width)
            {
                return size;
            }
        }

        return null;
    }

    /// <summary>The text, cut with an ellipsis where it would run wider than <paramref name="width"/> (the last resort).</summary>
    internal static string Fit(string text, float width, float size, bool bold)
    {
        if (TextWidth(text, size, bold) <= width)
        {
            return text;
        }

        for (var n = text.Length - 1; n > 0; n--)
        {
            var cut = text[..n].TrimEnd() + "…";
            if (TextWidth(cut, size, bold) <= width)
            {
                return cut;
            }
        }

        return string.Empty;
    }
}
