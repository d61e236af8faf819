/*
 * Builds the licence card once, hidden, from the stored profile, and returns its object for the
 * licence check to keep as game.licenseimage. The check's sequence shows the card two seconds
 * after its request banner, and the card's button then closes both and opens the mission offer.
 */
using Busway.Game.Progress;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>The driving licence the check asks for, as a card: the profile's name, company, picture and age; its button leads to the mission offer.</summary>
internal static class LicenceCard
{
    private static readonly Color[] DriverColours = [new(0.3f, 0.5f, 0.85f), new(0.85f, 0.4f, 0.3f), new(0.35f, 0.7f, 0.45f), new(0.7f, 0.45f, 0.8f)];

    public static SceneObject Build(MissionCanvas canvas, Gameplay game)
    {
        // The profile is read here, at build time, so a change stored later does not reach a card
        // already built.
        var store = canvas.Engine.Store;
        var name = store.GetString(ProgressKeys.Playername, string.Empty);
        var company = store.GetString(ProgressKeys.cCompanyname, string.Empty);
        var age = store.GetString(ProgressKeys.AGE, string.Empty);
        var picture = store.GetInt(ProgressKeys.DRIVERIMAGE, 0);
        var card = UiFactory.Panel(canvas.Canvas, "licenseimage", Placement.Center(620f, 380f, 0f, 40f), new Color(0.93f, 0.95f, 0.9f), cornerRadius: 20f, modal: true);
        UiFactory.Text(card, "Licence Title", "DRIVING LICENCE · BUS", Placement.At(UiAnchor.Top, 0f, 18f, 580f, 40f), 28f, new Color(0.15f, 0.35f, 0.6f)).Bold = true;
        // The stored picture number picks a background colour, wrapping round the four: 5 gives
        // index 1, and -3 gives index 3 because the sign is dropped first.
        UiFactory.Image(card, "Licence Picture", Placement.At(UiAnchor.TopLeft, 30f, 80f, 150f, 180f), DriverColours[Math.Abs(picture) % DriverColours.Length], "icon:person", raycastTarget: false);
        // An empty name, as when none is stored, shows as "Driver"; company and age have fallbacks
        // of their own below.
        UiFactory.Text(card, "Licence Name", "Name: " + (name.Length > 0 ? name : "Driver"), Placement.At(UiAnchor.TopLeft, 200f, 90f, 400f, 36f), 26f, UiFactory.DarkText, TextAlignment.Left);
        UiFactory.Text(card, "Licence Company", "Company: " + (company.Length > 0 ? company : "Busway"), Placement.At(UiAnchor.TopLeft, 200f, 140f, 400f, 36f), 24f, UiFactory.DarkText, TextAlignment.Left);
        UiFactory.Text(card, "Licence Age", "Age: " + (age.Length > 0 ? age : "-"), Placement.At(UiAnchor.TopLeft, 200f, 190f, 400f, 36f), 24f, UiFactory.DarkText, TextAlignment.Left);
        // The handler looks up the banner and the offer on the game when pressed, so they need not
        // exist yet while this card is being built.
        UiFactory.Button(card, "Licence Button", MissionScene.LicenceLabel, Placement.At(UiAnchor.Bottom, 0f, -24f, 360f, 64f), () =>
        {
            card.SceneObject.SetActive(false);
            game.showlicence?.SetActive(false);
            game.messionpanel?.SetActive(true);
        }, MissionCanvas.Play);
        // Hidden last, once its contents are in place; it stays so until the licence sequence
        // activates it.
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }
}
