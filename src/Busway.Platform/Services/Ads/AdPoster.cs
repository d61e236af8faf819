using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Platform.Services.Ads;

/// <summary>Builds a house ad's poster as UI under a parent: a strip for banners, a card for tall slots and full screen.</summary>
internal static class AdPoster
{
    public const string AdMark = "Ad";

    // Average advance of the UI font per unit of size; a little generous so fitted text never spills.
    private const float CharWidth = 0.56f;
    private const float BoldCharWidth = 0.62f;

    private static readonly Color MarkColor = new(0.98f, 0.8f, 0.2f);

    /// <summary>A poster filling <paramref name="parent"/>; the call-to-action button opens the ad.</summary>
    public static void Build(Component parent, HouseAd ad, bool wide, float scale, Action onClick)
    {
        var body = UiFactory.Panel(parent, "Poster", Placement.Fill, ad.Background, 6f * scale);
        if (wide)
        {
            var size = parent.GetComponent<RectTransform>()!.SizeDelta;
            var h = size.Y;
            var w = size.X > 0 ? size.X : 1280f;
            var icon = MathF.Max(20f, h - 14f);
            var textLeft = icon + 34f;
            var ctaWidth = MathF.Min(150f, MathF.Max(76f, w * 0.26f));
            var ctaFont = MathF.Min(18f, h * 0.3f);
            UiFactory.Image(body, "Icon", Placement.At(UiAnchor.Left, 26, 0, icon, icon), ad.Accent, ad.Icon, raycastTarget: false);
            var textWidth = w - textLeft - ctaWidth - 18f;
            var titleSize = MathF.Min(22f, h * 0.34f);
            var lineSize = MathF.Min(15f, h * 0.24f);
            var title = UiFactory.Text(body, "Title", Fit(ad.Title, textWidth, titleSize, bold: true), Placement.Stretch(textLeft, 3, ctaWidth + 18, h * 0.48f), titleSize, Color.White, TextAlignment.Left);
            title.Bold = true;
            UiFactory.Text(body, "Line", Fit(ad.Line, textWidth, lineSize, bold: false), Placement.Stretch(textLeft, h * 0.55f, ctaWidth + 18, 3), lineSize, new Color(1f, 1f, 1f, 0.85f), TextAlignment.Left);
            UiFactory.Button(body, "Call To Action", Fit(ad.CallToAction, ctaWidth - 10, ctaFont, bold: false), Placement.At(UiAnchor.Right, -8, 0, ctaWidth, MathF.Min(40f, h - 14f)), onClick, ad.Accent, ctaFont);
        }
        else
        {
            // Laid out on a 300×250 card and scaled to the slot.
            var size = parent.GetComponent<RectTransform>()!.SizeDelta;
            var s = MathF.Min(size.X / 300f, size.Y / 250f) * scale;
            var inner = (size.X / s) - 24f;
            UiFactory.Image(body, "Icon", Placement.At(UiAnchor.Top, 0, 14 * s, 96 * s, 96 * s), ad.Accent, ad.Icon, raycastTarget: false);
            var title = UiFactory.Text(body, "Title", Fit(ad.Title, inner, 26f, bold: true), Placement.At(UiAnchor.Top, 0, 114 * s, inner * s, 34 * s), 26 * s, Color.White);
            title.Bold = true;
            var line = UiFactory.Text(body, "Line", ad.Line, Placement.At(UiAnchor.Top, 0, 148 * s, (inner - 16) * s, 42 * s), 15 * s, new Color(1f, 1f, 1f, 0.88f));
            line.Wrap = true;
            UiFactory.Button(body, "Call To Action", ad.CallToAction, Placement.At(UiAnchor.Bottom, 0, -12 * s, 180 * s, 42 * s), onClick, ad.Accent, 20 * s);
        }

        // Every ad says it is one.
        var mark = UiFactory.Image(body, "Ad Mark", Placement.At(UiAnchor.TopLeft, 3, 3, 24, 15), MarkColor, "rounded", raycastTarget: false);
        UiFactory.Text(mark, "Text", AdMark, Placement.Fill, 11f, new Color(0.15f, 0.12f, 0.05f)).Bold = true;
    }

    /// <summary>The text, cut with an ellipsis where it would run wider than <paramref name="width"/>.</summary>
    internal static string Fit(string text, float width, float size, bool bold)
    {
        var fits = (int)(width / (size * (bold ? BoldCharWidth : CharWidth)));
        if (text.Length <= fits)
        {
            return text;
        }

        return fits <= 1 ? string.Empty : text[..(fits - 1)].TrimEnd() + "…";
    }
}
