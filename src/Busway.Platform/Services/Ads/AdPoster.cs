using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Platform.Services.Ads;

/// <summary>Builds a house ad's poster as UI under a parent: a strip for banners, a card for tall slots and full screen.</summary>
internal static class AdPoster
{
    public const string AdMark = "Ad";

    private static readonly Color MarkColor = new(0.98f, 0.8f, 0.2f);

    /// <summary>A poster filling <paramref name="parent"/>; the call-to-action button opens the ad.</summary>
    public static void Build(Component parent, HouseAd ad, bool wide, float scale, Action onClick)
    {
        var body = UiFactory.Panel(parent, "Poster", Placement.Fill, ad.Background, 6f * scale);
        if (wide)
        {
            var h = parent.GetComponent<RectTransform>()!.SizeDelta.Y;
            var icon = MathF.Max(20f, h - 14f);
            UiFactory.Image(body, "Icon", Placement.At(UiAnchor.Left, 10, 0, icon, icon), ad.Accent, ad.Icon, raycastTarget: false);
            var textLeft = icon + 20;
            var ctaWidth = MathF.Min(130f, h * 2.6f);
            var title = UiFactory.Text(body, "Title", ad.Title, Placement.Stretch(textLeft, 4, ctaWidth + 16, h * 0.45f), MathF.Min(22f, h * 0.4f), Color.White, TextAlignment.Left);
            title.Bold = true;
            UiFactory.Text(body, "Line", ad.Line, Placement.Stretch(textLeft, h * 0.55f, ctaWidth + 16, 2), MathF.Min(15f, h * 0.28f), new Color(1f, 1f, 1f, 0.85f), TextAlignment.Left);
            UiFactory.Button(body, "Call To Action", ad.CallToAction, Placement.At(UiAnchor.Right, -8, 0, ctaWidth, MathF.Min(40f, h - 12f)), onClick, ad.Accent, MathF.Min(18f, h * 0.32f));
        }
        else
        {
            var size = parent.GetComponent<RectTransform>()!.SizeDelta;
            var s = MathF.Min(size.X / 300f, size.Y / 250f) * scale;
            UiFactory.Image(body, "Icon", Placement.At(UiAnchor.Top, 0, 24 * s, 120 * s, 120 * s), ad.Accent, ad.Icon, raycastTarget: false);
            var title = UiFactory.Text(body, "Title", ad.Title, Placement.At(UiAnchor.Top, 0, 150 * s, size.X * scale - 20, 40 * s), 30 * s, Color.White);
            title.Bold = true;
            var line = UiFactory.Text(body, "Line", ad.Line, Placement.At(UiAnchor.Top, 0, 190 * s, size.X * scale - 40, 60 * s), 18 * s, new Color(1f, 1f, 1f, 0.88f));
            line.Wrap = true;
            UiFactory.Button(body, "Call To Action", ad.CallToAction, Placement.At(UiAnchor.Bottom, 0, -18 * s, 200 * s, 46 * s), onClick, ad.Accent, 22 * s);
        }

        // Every ad says it is one.
        var mark = UiFactory.Image(body, "Ad Mark", Placement.At(UiAnchor.TopLeft, 4, 4, 30, 18), MarkColor, "rounded", raycastTarget: false);
        UiFactory.Text(mark, "Text", AdMark, Placement.Fill, 13f, new Color(0.15f, 0.12f, 0.05f)).Bold = true;
    }
}
