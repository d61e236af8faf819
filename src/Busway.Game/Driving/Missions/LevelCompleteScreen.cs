/*
 * Builds the card that LevelEnd.complete later switches on through game.victory, which holds the
 * root and not the inner panel.
 */
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>The level-complete screen (<c>victory</c>) with the route's result, Next and Home.</summary>
internal static class LevelCompleteScreen
{
    public static void Build(MissionCanvas canvas, Gameplay game)
    {
        var (victory, root) = canvas.FullScreen("victory", "Level complete!", string.Empty);
        // Kept on the game because the stars and figures are filled in only when the route ends.
        game.Result = LevelResultView.Build(victory);
        UiFactory.Button(victory, "Victory Next", MissionScene.NextLabel, Placement.At(UiAnchor.Bottom, -130f, -30f, 220f, 64f), game.next, MissionCanvas.Play);
        UiFactory.Button(victory, "Victory Home", MissionScene.HomeLabel, Placement.At(UiAnchor.Bottom, 130f, -30f, 220f, 64f), game.homee, MissionCanvas.Skip);
        game.victory = root;
    }
}
