using System.Globalization;
using Busway.Game.Audio;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// The ending: what Next on the last level's complete panel shows before the game starts over
/// at the first level. It dims the whole screen, says every level is cleared and the total of
/// the best times, and offers "Play again" (the first level) and Home.
/// </summary>
public sealed class PuzzleEnding : Behaviour
{
    public const string Title = "All levels cleared!";
    public const string PlayAgainLabel = "Play again";

    private Text? _message;
    private SceneObject? _shade;

    public static PuzzleEnding Build(Engine engine, SceneObject owner, Action playAgain, Action home)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(owner);
        var ending = owner.AddComponent(new PuzzleEnding());
        var canvas = UiFactory.Canvas(engine, "Ending Canvas", sortOrder: 30);
        var shade = UiFactory.Panel(canvas, "Ending Panel", Placement.Fill, new Color(0.04f, 0.05f, 0.08f, 0.8f), modal: true);
        shade.SceneObject.AddComponent(new AudioSource { Clip = SoundClips.WinJingle, PlayOnEnable = true });
        var card = UiFactory.Panel(shade, "Card", Placement.Center(700, 400), new Color(0.98f, 0.97f, 0.94f), 24f);
        for (var i = 0; i < 3; i++)
        {
            UiFactory.Image(card, "Star " + i, Placement.At(UiAnchor.Top, (i - 1) * 96f, i == 1 ? -56 : -34, i == 1 ? 112 : 84, i == 1 ? 112 : 84), new Color(1f, 0.76f, 0.15f), "icon:star", raycastTarget: false);
        }

        var title = UiFactory.Text(card, "Title", Title, Placement.At(UiAnchor.Top, 0, 84, 640, 60), 46f, new Color(0.12f, 0.13f, 0.17f));
        title.Bold = true;
        ending._message = UiFactory.Text(card, "Message", string.Empty, Placement.At(UiAnchor.Top, 0, 152, 620, 96), 26f, new Color(0.3f, 0.31f, 0.36f));
        ending._message.Wrap = true;
        UiFactory.Button(card, "Play Again Button", PlayAgainLabel, Placement.At(UiAnchor.Bottom, -122, -28, 220, 64), playAgain, UiFactory.ButtonColor, 28f);
        UiFactory.Button(card, "Home Button", "Home", Placement.At(UiAnchor.Bottom, 122, -28, 220, 64), home, new Color(0.45f, 0.47f, 0.53f), 28f);
        ending._shade = shade.SceneObject;
        ending._shade.SetActive(false);
        return ending;
    }

    public bool IsShowing => _shade is { IsDestroyed: false } s && s.ActiveSelf;

    /// <summary>The words under the title: how many levels, and the total of the best times.</summary>
    public static string MessageFor(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var levels = engine.Scenes.Catalogue.Count - 1;
        return string.Create(CultureInfo.InvariantCulture, $"You filled every bus of all {levels} levels.\nYour best times add up to {PuzzleProgress.FormatTime(PuzzleProgress.TotalBestTime(engine))}.");
    }

    public void Show()
    {
        if (_message is not null)
        {
            _message.Value = MessageFor(Engine);
        }

        _shade?.SetActive(true);
        Engine.Log.Info("Puzzle ending shown: all levels cleared");
    }
}
