using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// A short line under the bus queue answering a tap that does nothing yet: a matching passenger
/// tapped while its bus is still driving in is told to wait for it.
/// </summary>
public sealed class TapCue : Behaviour
{
    public const string WaitForBusText = "Wait for the bus to stop";

    private const double ShowSeconds = 1.6;
    private double _shownAt = double.NegativeInfinity;

    public ManagerGrid? Grid { get; set; }

    public SceneObject? Pill { get; set; }

    protected override void OnEnable()
    {
        if (Grid is not null)
        {
            Grid.PassengerTapped += OnTapped;
        }
    }

    protected override void OnDisable()
    {
        if (Grid is not null)
        {
            Grid.PassengerTapped -= OnTapped;
        }
    }

    private void OnTapped(CharacterAi passenger, PassengerTap what)
    {
        if (what == PassengerTap.WaitForBus)
        {
            _shownAt = Engine.Clock.TimeAsDouble;
            Pill?.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        if (Pill is { ActiveSelf: true } pill && Engine.Clock.TimeAsDouble - _shownAt > ShowSeconds)
        {
            pill.SetActive(false);
        }
    }

    /// <summary>The cue's pill, hidden, on the level's canvas under the bus queue.</summary>
    internal static TapCue Build(Canvas canvas, ManagerGrid grid)
    {
        var pill = UiFactory.Image(canvas, "Tap Cue", Placement.At(UiAnchor.Top, 0, 92, 360, 44), new Platform.Mathematics.Color(0.98f, 0.76f, 0.18f), "rounded", raycastTarget: false);
        var text = UiFactory.Text(pill, "Text", WaitForBusText, Placement.Stretch(10, 0, 10, 0), 23f, new Platform.Mathematics.Color(0.12f, 0.13f, 0.17f));
        text.Bold = true;
        pill.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent(new TapCue { Grid = grid, Pill = pill.SceneObject });
    }
}
