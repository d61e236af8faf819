using Busway.Platform.Mathematics;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// One creative of the house-ad network: a poster for something of the game's own. The game hands
/// the network its posters; <see cref="Icon"/> is a sprite the window draws ("icon:bus").
/// <see cref="Screen"/> names the scene the poster leads to, where it is never shown;
/// <see cref="ShortLine"/> and <see cref="ShortCallToAction"/> are the copy for slots too small
/// for the full texts (a 320×50 banner), so a banner always shows whole words.
/// </summary>
public sealed record HouseAd(string Title, string Line, string Icon, Color Background, Color Accent, string CallToAction, string Url)
{
    public string? Screen { get; init; }

    public string? ShortLine { get; init; }

    public string? ShortCallToAction { get; init; }
}
