using Busway.Game.Common;
using Busway.Platform.Hosting;

namespace Busway.Game.Screens;

/// <summary>
/// The one way menu screens move: <see cref="Enter"/> opens a screen and remembers where the
/// player came from, <see cref="Back"/> returns there, <see cref="Leave"/> replaces the screen
/// without a way back (the splash, the gate, a level starting). Every move is a scene load by
/// name that replaces the current scene, taking effect at the end of the frame.
/// </summary>
public sealed class ScreenFlow(Engine engine)
{
    private readonly List<string> _history = [];

    /// <summary>The screen on show (the active scene's name).</summary>
    public string Current => engine.Scenes.ActiveScene.Name;

    /// <summary>Screens <see cref="Back"/> returns to, the most recent last.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>The control the screen's keyboard and gamepad focus is on, as the state dump reports it.</summary>
    public string FocusedControl { get; set; } = string.Empty;

    /// <summary>Opens <paramref name="scene"/>; Back comes here again.</summary>
    public bool Enter(string scene)
    {
        var from = Current;
        if (!engine.Scenes.LoadScene(scene))
        {
            return false;
        }

        _history.Add(from);
        return true;
    }

    /// <summary>Replaces the current screen with <paramref name="scene"/> and forgets the way back.</summary>
    public bool Leave(string scene)
    {
        if (!engine.Scenes.LoadScene(scene))
        {
            return false;
        }

        _history.Clear();
        return true;
    }

    /// <summary>
    /// Returns to the screen the player came from. A screen reached without a way back (started
    /// there, or after a <see cref="Leave"/>) goes back to the main menu; on the main menu itself
    /// Back does nothing and returns false.
    /// </summary>
    public bool Back()
    {
        while (_history.Count > 0)
        {
            var to = _history[^1];
            _history.RemoveAt(_history.Count - 1);
            if (engine.Scenes.LoadScene(to))
            {
                return true;
            }
        }

        return Current != SceneNames.MainMenu && engine.Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>The flow of this engine (the flow feature installs it).</summary>
    public static ScreenFlow Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<ScreenFlow>();
    }

    internal static void Install(Engine engine) => engine.Services.Set(new ScreenFlow(engine));
}
