using Busway.Game.LevelSelect;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>The level-complete screen (<c>victory</c>) with Next and Home.</summary>
internal static class LevelCompleteScreen
{
    public static void Build(MissionCanvas canvas, Gameplay game)
    {
        var (victory, root) = canvas.FullScreen("victory", "Level complete!", string.Empty);
        victory.SceneObject.GetComponentsInChildren<Text>(true).First(t => t.SceneObject.Name == "Body").Value =
            $"Level {LevelSelection.levelNO + 1} done: every passenger reached their stop.";
        UiFactory.Button(victory, "Victory Next", MissionScene.NextLabel, Placement.At(UiAnchor.Bottom, -130f, -40f, 220f, 70f), game.next, MissionCanvas.Play);
        UiFactory.Button(victory, "Victory Home", MissionScene.HomeLabel, Placement.At(UiAnchor.Bottom, 130f, -40f, 220f, 70f), game.homee, MissionCanvas.Skip);
        game.victory = root;
    }
}
