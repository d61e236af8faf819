using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Timing;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The card that says what a road event is, from its first frame: the event's fades and hidden
/// bus would otherwise be seconds of a darkened road with no word of why. It sits over the fades,
/// low in the view (the event's scene is in the middle), and goes after <see cref="Seconds"/> or when the next event's comes.
/// </summary>
public sealed class EventCaption : Behaviour
{
    /// <summary>How long a caption stays up.</summary>
    public const double Seconds = 3.5;

    /// <summary>Events this close together (two triggers on one spot) share the caption: neither is lost.</summary>
    public const double TogetherSeconds = 0.5;

    private Sequence? _hide;
    private EventHeadline? _last;
    private double _lastAt = double.NegativeInfinity;

    public Text? Title { get; set; }

    public Text? Line { get; set; }

    /// <summary>The caption's card, shown and hidden by the director.</summary>
    public SceneObject? Card { get; set; }

    public static EventCaption Build(MissionCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = UiFactory.Panel(canvas.Canvas, "eventcaption", Placement.At(UiAnchor.Bottom, 0f, -56f, 900f, 150f), new Color(0.06f, 0.08f, 0.13f, 0.88f), cornerRadius: 22f);
        var title = UiFactory.Text(panel, "Title", string.Empty, Placement.At(UiAnchor.Top, 0f, 16f, 860f, 64f), 46f, new Color(1f, 0.8f, 0.25f));
        title.Bold = true;
        var line = UiFactory.Text(panel, "Line", string.Empty, Placement.At(UiAnchor.Top, 0f, 86f, 860f, 44f), 23f, Color.White);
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
        var now = Engine.Clock.TimeAsDouble;
        var together = Showing && _last is not null && _last != headline && now - _lastAt < TogetherSeconds;
        Title?.Value = headline.Title;
        Line?.Value = together ? $"{_last!.Title}. {headline.Line}" : headline.Line;
        _last = headline;
        _lastAt = now;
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
