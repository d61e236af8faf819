using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Timing;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The card that says what a road event is, from its first frame: the event's fades and hidden
/// bus would otherwise be seconds of a darkened road with no word of why. It sits over the fades,
/// in the middle of the view, and goes after <see cref="Seconds"/> or when the next event's comes.
/// </summary>
public sealed class EventCaption : Behaviour
{
    /// <summary>How long a caption stays up.</summary>
    public const double Seconds = 3.5;

    private Sequence? _hide;

    public Text? Title { get; set; }

    public Text? Line { get; set; }

    /// <summary>The caption's card, shown and hidden by the director.</summary>
    public SceneObject? Card { get; set; }

    public static EventCaption Build(MissionCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = UiFactory.Panel(canvas.Canvas, "eventcaption", Placement.Center(700f, 150f, 0f, -70f), new Color(0.06f, 0.08f, 0.13f, 0.88f), cornerRadius: 22f);
        var title = UiFactory.Text(panel, "Title", string.Empty, Placement.At(UiAnchor.Top, 0f, 16f, 660f, 64f), 46f, new Color(1f, 0.8f, 0.25f));
        title.Bold = true;
        var line = UiFactory.Text(panel, "Line", string.Empty, Placement.At(UiAnchor.Top, 0f, 86f, 660f, 44f), 24f, Color.White);
        panel.SceneObject.SetActive(false);

        // The caption's own clock runs on an object that is always shown, so hiding the card does not stop it.
        var keeper = canvas.Engine.Create("Event Caption");
        var caption = keeper.AddComponent(new EventCaption { Title = title, Line = line, Card = panel.SceneObject });
        return caption;
    }

    public bool Showing => Card is { ActiveSelf: true };

    /// <summary>Puts <paramref name="headline"/> up now, for <see cref="Seconds"/>.</summary>
    public void Show(EventHeadline headline)
    {
        ArgumentNullException.ThrowIfNull(headline);
        Title?.Value = headline.Title;
        Line?.Value = headline.Line;
        Card?.SetActive(true);
        _hide?.Stop();
        _hide = StartSequence(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        Card?.SetActive(false);
        _hide = null;
    }
}
