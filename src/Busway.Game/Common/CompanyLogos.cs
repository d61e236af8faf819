/*
 * Draws a logo into a UI rectangle from one row of a fixed table, sizing its parts as fractions of
 * the parent's width.
 */
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Common;

/// <summary>The company logos, drawn by the game: a coloured badge with an emblem and the company's initials.</summary>
public static class CompanyLogos
{
    /// <summary>
    /// A row's position is its index for callers, so reordering rows changes which logo an index
    /// draws.
    /// </summary>
    private static readonly (string Initials, Color Back, Color Ring, string Icon)[] Looks =
    [
        ("CL", new(0.16f, 0.45f, 0.85f), new(1f, 0.8f, 0.22f), "icon:bus"),
        ("GW", new(0.2f, 0.62f, 0.35f), Color.White, "icon:star"),
        ("RX", new(0.82f, 0.22f, 0.25f), new(1f, 0.9f, 0.6f), "icon:heart"),
        ("SB", new(0.98f, 0.62f, 0.15f), new(0.2f, 0.14f, 0.1f), "icon:clock"),
        ("MT", new(0.45f, 0.28f, 0.75f), new(0.85f, 0.85f, 1f), "icon:home"),
        ("BL", new(0.1f, 0.65f, 0.7f), new(0.95f, 0.95f, 0.9f), "icon:check"),
    ];

    public static int Count => Looks.Length;

    public static void Draw(RectTransform into, int index)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Indexes past the end wrap round: 7 gives row 1 (GW). A negative index throws, since %
        // keeps the sign.
        var look = Looks[index % Looks.Length];
        // Measured on the parent, not on the rectangle itself; 96 stands in when there is no
        // parent RectTransform or its width isn't positive.
        var s = into.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 96f;
        s = s > 0 ? s : 96f;
        UiFactory.Image(into, "Ring", Placement.Fill, look.Ring, "rounded", raycastTarget: false);
        // Covers the ring except for a 6% inset, which leaves the ring's colour as a border.
        UiFactory.Image(into, "Badge", Placement.Stretch(s * 0.06f), look.Back, "rounded", raycastTarget: false);
        UiFactory.Image(into, "Emblem", Placement.At(UiAnchor.Center, 0f, -s * 0.12f, s * 0.42f, s * 0.42f), look.Ring, look.Icon, raycastTarget: false);
        var text = UiFactory.Text(into, "Initials", look.Initials, Placement.At(UiAnchor.Bottom, 0f, -s * 0.08f, s, s * 0.3f), s * 0.24f, Color.White);
        text.Bold = true;
    }
}
