/*
 * Builds the hidden pause card, wires its three buttons to the controller and hands it over as the
 * controller's only panel.
 */
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>The pause menu's screen (<c>panels[0]</c>) with Resume, Restart and Home.</summary>
internal static class PauseScreen
{
    public static void Build(MissionCanvas canvas, Gameplay game)
    {
        var (pause, root) = canvas.FullScreen("Pause Panel", "Paused", "The bus waits for you.");
        UiFactory.Button(pause, "Pause Resume", MissionScene.ResumeLabel, Placement.At(UiAnchor.Bottom, -250f, -40f, 220f, 70f), game.resume, MissionCanvas.Play);
        UiFactory.Button(pause, "Pause Restart", MissionScene.RestartLabel, Placement.At(UiAnchor.Bottom, 0f, -40f, 220f, 70f), game.restart);
        UiFactory.Button(pause, "Pause Home", MissionScene.HomeLabel, Placement.At(UiAnchor.Bottom, 250f, -40f, 220f, 70f), game.homee, MissionCanvas.Skip);
        // The root is stored, not the card: the card stays active beneath it, so switching the
        // root shows or hides both.
        game.panels = [root];
    }
}
