using Busway.Game.City;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The two mission offers, each with "Play the mission" and "Skip with an ad": <c>messionpanel</c>
/// (where the puncture, the licence check and the jam lead, in words that fit the level's event)
/// and <c>messionpanel2</c> (the accident's).
/// </summary>
internal static class MissionOffers
{
    private static readonly MissionOfferWords Stranded = new("Mission: the stranded passengers", "While the tyre is changed, get the passengers onto their buses.");
    private static readonly MissionOfferWords CrashScene = new("Mission: clear the crash scene", "Help the passengers of the crashed bus onto the right buses.");

    public static void Build(MissionCanvas canvas, Gameplay game, CityLevel level)
    {
        var words = level.Events.Select(e => RoadEvents.Find(e.Tag)?.OfferWords).FirstOrDefault(w => w is not null) ?? Stranded;
        game.messionpanel = Offer(canvas, "messionpanel", words, game);
        game.messionpanel2 = Offer(canvas, "messionpanel2", CrashScene, game);
    }

    private static SceneObject Offer(MissionCanvas canvas, string name, MissionOfferWords words, Gameplay game)
    {
        // Each offer's buttons also clear the event's own screens and this offer (the controller
        // hides only the puncture's offer when the mission starts).
        var panel = canvas.Screen(name, words.Title, words.Body);
        var offer = panel.SceneObject;
        void ClearEventScreens()
        {
            game.accdientpanel?.SetActive(false);
            game.tyrespanel?.SetActive(false);
        }

        UiFactory.Button(panel, name + " Play", MissionScene.PlayLabel, Placement.At(UiAnchor.Bottom, -160f, -40f, 280f, 76f), () =>
        {
            ClearEventScreens();
            offer.SetActive(false);
            game.messionaccept();
        }, MissionCanvas.Play, 28f);
        UiFactory.Button(panel, name + " Skip", MissionScene.SkipLabel, Placement.At(UiAnchor.Bottom, 160f, -40f, 280f, 76f), () =>
        {
            ClearEventScreens();
            game.rewrdadmini();
        }, MissionCanvas.Skip, 28f);
        return offer;
    }
}
