/*
 * Builds a driver's portrait from flat shapes laid over one another, with no image file per
 * driver. Draw joins two tables by index: Looks gives the backdrop and the choice of cap, glasses
 * and long hair, while the person palette's Portraits gives skin, hair and shirt colours. It then
 * works out one size and places the shapes as fractions of it, from back to front. The tables must
 * stay equally long and in the same order, or a picture takes another's colours.
 */
using Busway.Game.Common;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Common;

/// <summary>
/// The driver pictures, drawn by the game: a round portrait with skin, hair, eyes, a smile, a
/// uniform collar and, for some, a driver's cap or glasses. The main menu and the profile screen
/// show the same pictures in the same order.
/// </summary>
public static class DriverPictures
{
    // Each picture's skin, hair and shirt are the person palette's portraits, in picture order.
    private static readonly (Color Back, bool Cap, bool Glasses, bool LongHair)[] Looks =
    [
        (new(0.3f, 0.55f, 0.9f), true, false, false),
        (new(0.95f, 0.55f, 0.3f), false, false, true),
        (new(0.35f, 0.75f, 0.45f), true, true, false),
        (new(0.75f, 0.4f, 0.85f), false, true, true),
        (new(0.95f, 0.78f, 0.25f), true, false, false),
        (new(0.3f, 0.75f, 0.8f), false, false, true),
    ];

    /// <summary>
    /// Draw wraps its index at this number, so with six looks index 6 shows picture 0 again.
    /// </summary>
    public static int Count => Looks.Length;

    /// <summary>Draws picture <paramref name="index"/> into <paramref name="into"/> (its rect is the picture's square).</summary>
    public static void Draw(RectTransform into, int index)
    {
        ArgumentNullException.ThrowIfNull(into);
        // The remainder wraps large indexes only: a negative index that is no multiple of the
        // length stays negative and throws here.
        var look = Looks[index % Looks.Length];
        var people = PersonPalette.Portraits;
        var (skin, hair, shirt) = (people.Skins[index % Looks.Length], people.Hairs[index % Looks.Length], people.Shirts[index % Looks.Length]);
        // A parent with a positive width decides the size, even below 40; otherwise it is this
        // rect's own width, but at least 40. For example, a parent 160 wide gives a face 67.2
        // wide.
        var s = MathF.Max(into.SizeDelta.X, 40f);
        var root = into.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (root is not null && root.SizeDelta.X > 0)
        {
            s = root.SizeDelta.X;
        }

        // The order of these calls is the layering: backdrop, clothes, long hair, neck, face, then
        // what sits on the face. Offsets from the centre grow downwards, so the smile is positive
        // and the eyes negative.
        UiFactory.Image(into, "Back", Placement.Fill, look.Back, "circle", raycastTarget: false);
        UiFactory.Image(into, "Shirt", Placement.At(UiAnchor.Bottom, 0f, -s * 0.02f, s * 0.7f, s * 0.3f), shirt, "rounded", raycastTarget: false);
        UiFactory.Image(into, "Collar", Placement.At(UiAnchor.Bottom, 0f, -s * 0.2f, s * 0.16f, s * 0.1f), Color.White, "rounded", raycastTarget: false);
        if (look.LongHair)
        {
            // This must come before the face, which then covers its middle and leaves hair showing
            // at the sides.
            UiFactory.Image(into, "Hair Back", Placement.At(UiAnchor.Center, 0f, s * 0.02f, s * 0.52f, s * 0.56f), hair, "rounded", raycastTarget: false);
        }

        UiFactory.Image(into, "Neck", Placement.At(UiAnchor.Center, 0f, s * 0.2f, s * 0.14f, s * 0.14f), skin, raycastTarget: false);
        UiFactory.Image(into, "Face", Placement.At(UiAnchor.Center, 0f, -s * 0.04f, s * 0.42f, s * 0.46f), skin, "circle", raycastTarget: false);
        if (look.Cap)
        {
            // The cap takes the place of the top hair, so a capped driver's hair colour shows only
            // with LongHair set.
            UiFactory.Image(into, "Cap", Placement.At(UiAnchor.Center, 0f, -s * 0.25f, s * 0.46f, s * 0.14f), new Color(0.12f, 0.16f, 0.32f), "rounded", raycastTarget: false);
            UiFactory.Image(into, "Peak", Placement.At(UiAnchor.Center, 0f, -s * 0.17f, s * 0.5f, s * 0.05f), new Color(0.06f, 0.08f, 0.16f), "rounded", raycastTarget: false);
            UiFactory.Image(into, "Badge", Placement.At(UiAnchor.Center, 0f, -s * 0.25f, s * 0.07f, s * 0.07f), new Color(1f, 0.8f, 0.22f), "circle", raycastTarget: false);
        }
        else
        {
            UiFactory.Image(into, "Hair", Placement.At(UiAnchor.Center, 0f, -s * 0.22f, s * 0.44f, s * 0.14f), hair, "rounded", raycastTarget: false);
        }

        var eye = new Color(0.1f, 0.1f, 0.14f);
        UiFactory.Image(into, "Eye L", Placement.At(UiAnchor.Center, -s * 0.08f, -s * 0.06f, s * 0.05f, s * 0.05f), eye, "circle", raycastTarget: false);
        UiFactory.Image(into, "Eye R", Placement.At(UiAnchor.Center, s * 0.08f, -s * 0.06f, s * 0.05f, s * 0.05f), eye, "circle", raycastTarget: false);
        if (look.Glasses)
        {
            var rim = new Color(0.1f, 0.1f, 0.12f, 0.85f);
            UiFactory.Image(into, "Glasses", Placement.At(UiAnchor.Center, 0f, -s * 0.06f, s * 0.32f, s * 0.025f), rim, raycastTarget: false);
        }

        UiFactory.Image(into, "Smile", Placement.At(UiAnchor.Center, 0f, s * 0.08f, s * 0.14f, s * 0.035f), new Color(0.7f, 0.25f, 0.25f), "rounded", raycastTarget: false);
    }
}
