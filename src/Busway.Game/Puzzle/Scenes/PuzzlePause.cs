using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// The pause of a level in the puzzle's own build list: the pause button at the top left, the
/// Back action (Esc, or the pad's East button) or P opens it; Resume, Restart and Home. While it
/// is up, game time stands still, so the countdown, the walks and the buses wait with it. Once a
/// result panel is up there is nothing left to pause, and Back goes home as that panel's Home
/// button would.
/// </summary>
public sealed class PuzzlePause : Behaviour
{
    public const string BackAction = "Back";
    public const string Title = "Paused";
    public const string PauseLabel = "Pause";
    public const string ResumeLabel = "Resume";
    public const string RestartLabel = "Restart";
    public const string HomeLabel = "Home";

    private SceneObject? _panel;
    private SceneObject? _button;
    private float _scaleBefore = 1f;

    /// <summary>True while the level is decided (won, failed or timed out): no pause then.</summary>
    public Func<bool>? IsLevelOver { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Builds the pause button and panel on a canvas of their own, above the level's screen.</summary>
    public static PuzzlePause Build(Engine engine, SceneLoader loader, Func<bool> isLevelOver)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(loader);
        var pause = loader.SceneObject.AddComponent(new PuzzlePause { IsLevelOver = isLevelOver });
        var canvas = UiFactory.Canvas(engine, "Pause Canvas", sortOrder: 20);
        var button = UiFactory.Button(canvas, "Pause Button", null, Placement.At(UiAnchor.TopLeft, 390, 14, 56, 56), pause.Pause, new Color(0.07f, 0.08f, 0.12f, 0.72f));
        UiFactory.Image(button, "Icon", Placement.Center(30, 30), Color.White, "icon:pause", raycastTarget: false);
        pause._button = button.SceneObject;

        var shade = UiFactory.Panel(canvas, "Pause Panel", Placement.Fill, new Color(0.04f, 0.05f, 0.08f, 0.62f), modal: true);
        var card = UiFactory.Panel(shade, "Card", Placement.Center(420, 400), new Color(0.98f, 0.97f, 0.94f), 24f);
        var title = UiFactory.Text(card, "Title", Title, Placement.At(UiAnchor.Top, 0, 26, 360, 56), 42f, new Color(0.12f, 0.13f, 0.17f));
        title.Bold = true;
        UiFactory.Button(card, "Resume Button", ResumeLabel, Placement.At(UiAnchor.Top, 0, 108, 300, 64), pause.Resume, new Color(0.2f, 0.68f, 0.34f), 28f);
        UiFactory.Button(card, "Restart Button", RestartLabel, Placement.At(UiAnchor.Top, 0, 194, 300, 64), () => pause.Leave(loader.ReloadScene), UiFactory.ButtonColor, 28f);
        UiFactory.Button(card, "Home Button", HomeLabel, Placement.At(UiAnchor.Top, 0, 280, 300, 64), () => pause.Leave(loader.ReturnToStartScreen), new Color(0.45f, 0.47f, 0.53f), 28f);
        pause._panel = shade.SceneObject;
        pause._panel.SetActive(false);
        return pause;
    }

    public void Pause()
    {
        if (IsPaused || IsLevelOver?.Invoke() == true)
        {
            return;
        }

        IsPaused = true;
        _scaleBefore = Engine.Clock.TimeScale;
        Engine.Clock.TimeScale = 0f;
        _panel?.SetActive(true);
        _button?.SetActive(false);
        Engine.Log.Info("Puzzle paused");
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Engine.Clock.TimeScale = _scaleBefore;
        _panel?.SetActive(false);
        _button?.SetActive(true);
        Engine.Log.Info("Puzzle resumed");
    }

    protected override void OnUpdate()
    {
        var over = IsLevelOver?.Invoke() == true;
        if (over && !IsPaused)
        {
            _button?.SetActive(false);
        }

        if (!Engine.InputActions.WasPressed(BackAction) && !Engine.Input.GetKeyDown(Key.P))
        {
            return;
        }

        if (IsPaused)
        {
            Resume();
        }
        else if (over)
        {
            if (Engine.InputActions.WasPressed(BackAction))
            {
                GetComponent<SceneLoader>()?.ReturnToStartScreen();
            }
        }
        else
        {
            Pause();
        }
    }

    // Leaving the level (or hiding it) never leaves the game standing still.
    protected override void OnDisable() => Resume();

    protected override void OnDestroy() => Resume();

    private void Leave(Action go)
    {
        Resume();
        go();
    }
}
