using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>The mission's buttons on the driving screen: pause and the steering switch under the top banners, the drag buttons on the right.</summary>
internal static class DrivingButtons
{
    public static void Build(Canvas hud, Gameplay game)
    {
        var top = DrivingHud.TopBannerClearance + 24f;
        UiFactory.Button(hud, "Pause Button", MissionScene.PauseLabel, Placement.At(UiAnchor.TopLeft, 474f, top, 110f, 48f), game.pause, fontSize: 22f);
        UiFactory.Button(hud, "Steering Button", MissionScene.SteeringLabel, Placement.At(UiAnchor.TopLeft, 594f, top, 130f, 48f), game.ControlChange, fontSize: 22f);

        // Named for what they do to the bus: a heavy drag that slows it to a hold, and the light one it rolls on.
        UiFactory.Button(hud, "Up Button", MissionScene.UpLabel, Placement.At(UiAnchor.Right, -30f, -6f, 110f, 48f), game.Up, fontSize: 22f);
        UiFactory.Button(hud, "Down Button", MissionScene.DownLabel, Placement.At(UiAnchor.Right, -30f, 54f, 110f, 48f), game.Down, fontSize: 22f);
    }
}
