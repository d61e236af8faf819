using Busway.Platform.Mathematics;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// One creative of the house-ad network: a poster for something of the game's own. The game hands
/// the network its posters; <see cref="Icon"/> is a sprite the window draws ("icon:bus").
/// </summary>
public sealed record HouseAd(string Title, string Line, string Icon, Color Background, Color Accent, string CallToAction, string Url);
