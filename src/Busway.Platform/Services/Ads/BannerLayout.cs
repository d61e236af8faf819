namespace Busway.Platform.Services.Ads;

/// <summary>
/// Where a banner strip's icon, title, line and button go, and in which words and sizes, so that
/// every text shows whole: the button takes the width its words need (its short words when the
/// full ones would crowd the strip), the title and the line take the largest size that fits what
/// is left (<see cref="Room"/>), and a line that fits at no size down to <see cref="AdPoster.MinBannerText"/> gives way
/// to the poster's short line. Only a poster without short copy is ever cut.
/// </summary>
internal readonly record struct BannerLayout(
    float Icon,
    float TextLeft,
    string CallToAction,
    float CtaSize,
    float CtaWidth,
    string Title,
    float TitleSize,
    string Line,
    float LineSize,
    float Room)
{
    private const float ButtonPadding = 20f;
    private const float Gap = 18f;

    /// <summary>The icon's left edge from the banner's.</summary>
    public const float IconLeft = 12f;

    public static BannerLayout For(HouseAd ad, float width, float height)
    {
        var icon = MathF.Max(20f, height - 14f);
        var textLeft = IconLeft + icon + 10f;

        var ctaSize = MathF.Min(18f, height * 0.3f);
        var widest = MathF.Min(150f, MathF.Max(76f, width * 0.32f));
        var cta = ad.CallToAction;
        if (AdPoster.TextWidth(cta, ctaSize, bold: false) + ButtonPadding > widest && ad.ShortCallToAction is { Length: > 0 } shortCta)
        {
            cta = shortCta;
        }

        var ctaFits = AdPoster.Largest(cta, widest - ButtonPadding, ctaSize, AdPoster.MinBannerText, bold: false);
        ctaSize = ctaFits ?? AdPoster.MinBannerText;
        cta = ctaFits is null ? AdPoster.Fit(cta, widest - ButtonPadding, ctaSize, bold: false) : cta;
        var ctaWidth = Math.Clamp(AdPoster.TextWidth(cta, ctaSize, bold: false) + ButtonPadding, 64f, widest);

        var room = width - textLeft - ctaWidth - Gap;
        var titleMax = MathF.Min(22f, height * 0.34f);
        var titleSize = AdPoster.Largest(ad.Title, room, titleMax, AdPoster.MinBannerText, bold: true);
        var title = titleSize is null ? AdPoster.Fit(ad.Title, room, AdPoster.MinBannerText, bold: true) : ad.Title;

        var lineMax = MathF.Min(15f, height * 0.24f);
        var line = ad.Line;
        var lineSize = AdPoster.Largest(line, room, lineMax, AdPoster.MinBannerText, bold: false);
        if (lineSize is null && ad.ShortLine is { Length: > 0 } shortLine)
        {
            line = shortLine;
            lineSize = AdPoster.Largest(line, room, lineMax, AdPoster.MinBannerText, bold: false);
        }

        if (lineSize is null)
        {
            line = AdPoster.Fit(line, room, AdPoster.MinBannerText, bold: false);
        }

        return new BannerLayout(icon, textLeft, cta, ctaSize, ctaWidth, title, titleSize ?? AdPoster.MinBannerText, line, lineSize ?? AdPoster.MinBannerText, room);
    }
}
