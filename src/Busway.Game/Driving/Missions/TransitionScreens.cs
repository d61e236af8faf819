using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>The full-view transitions: the fades of the road events, the boarding banner (<c>HALFADEL</c>) and the loading screen before a mission.</summary>
internal static class TransitionScreens
{
    public static void Build(MissionCanvas canvas, Gameplay game)
    {
        // The fades dim the road rather than black it out: what happens there is the point of the event.
        game.fade = canvas.Overlay("fade", new Color(0f, 0f, 0f, 0.7f));
        game.unfade = canvas.Overlay("unfade", new Color(0f, 0f, 0f, 0.4f));
        game.HALFADEL = canvas.Banner("HALFADEL", "Passengers are boarding…");
        game.load = canvas.Overlay("load", new Color(0.05f, 0.07f, 0.12f, 0.96f));
        UiFactory.Text(game.load.GetComponent<RectTransform>()!, "Loading Text", "Loading the mission…", Placement.Center(600f, 60f), 40f, Color.White);

        // What an event is, said over its fades (and under its own screens, which come later).
        game.Events.Caption = EventCaption.Build(canvas);
    }
}
