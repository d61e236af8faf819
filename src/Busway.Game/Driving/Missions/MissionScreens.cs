using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The driving scene's mission screens, in the order they draw (a later one covers an earlier
/// one): the buttons on the driving screen, then on the mission canvas the fuel gauge, the fades
/// and the loading screen, every road event's screens, the two mission offers, the bump notes,
/// the out-of-fuel screen, the level-complete screen and the pause menu.
/// </summary>
internal static class MissionScreens
{
    public static void Build(Engine engine, DrivingScene.Parts parts, Gameplay game)
    {
        var hudCanvas = parts.Hud.Canvas;
        game.ui = hudCanvas?.SceneObject;
        if (hudCanvas is not null)
        {
            DrivingButtons.Build(hudCanvas, game);
        }

        var canvas = new MissionCanvas(engine, UiFactory.Canvas(engine, "Mission Canvas", sortOrder: 5));

        // The gauge comes first on the canvas so the fades and the loading screen cover it.
        var gauge = FuelScreens.Gauge(canvas);
        TransitionScreens.Build(canvas, game);
        FuelScreens.Attach(game, gauge);
        foreach (var e in RoadEvents.All)
        {
            e.BuildScreens(canvas, game);
        }

        MissionOffers.Build(canvas, game, parts.City.Level);
        BumpNotes.Build(canvas, parts.Bus.SceneObject.GetComponent<MainPlayer>()!);

        // The out-of-fuel screen comes after the offers and the event screens: the tank keeps
        // draining while they are up, and when it runs dry its Restart and Home must be the
        // buttons a press reaches, not the offer's lying over them.
        FuelScreens.OutOfFuel(canvas, game);
        LevelCompleteScreen.Build(canvas, game);
        PauseScreen.Build(canvas, game);
    }
}
