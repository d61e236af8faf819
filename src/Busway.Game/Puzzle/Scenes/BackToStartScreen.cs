using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// The Back action (Esc, or the pad's East button) in a level of the puzzle's own build list:
/// back to the start screen, as the panels' Home button does.
/// </summary>
public sealed class BackToStartScreen : Behaviour
{
    public const string Action = "Back";

    protected override void OnUpdate()
    {
        if (Engine.InputActions.WasPressed(Action))
        {
            GetComponent<SceneLoader>()?.ReturnToStartScreen();
        }
    }
}
