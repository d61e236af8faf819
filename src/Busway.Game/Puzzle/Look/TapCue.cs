/*
 * Shows a small pill of text above a passenger when the grid reports a tap that must wait for the
 * bus. Build creates the hidden pill and the component; the grid's event then shows it, OnUpdate
 * hides it after a set time, and Place moves it each frame in between.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// A short line over the passenger answering a tap that does nothing yet: a matching passenger
/// tapped while its bus is still driving in is told to wait for it.
/// </summary>
public sealed class TapCue : Behaviour
{
    public const string WaitForBusText = "Wait for the bus to stop";

    private const double ShowSeconds = 1.6;
    private double _shownAt = double.NegativeInfinity;
    private CharacterAi? _passenger;

    /// <summary>
    /// Must be set before the component is enabled, since the event is subscribed to only in
    /// OnEnable.
    /// </summary>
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
            _passenger = passenger;
            // Has to come before Place, which returns early for an inactive pill. A further tap of
            // this kind restarts the time and moves the pill to the new passenger.
            Pill?.SetActive(true);
            Place();
        }
    }

    protected override void OnUpdate()
    {
        if (Pill is { ActiveSelf: true } pill && Engine.Clock.TimeAsDouble - _shownAt > ShowSeconds)
        {
            pill.SetActive(false);
        }
    }

    protected override void OnLateUpdate() => Place();

    // Centred over the passenger's head, kept on screen.
    private void Place()
    {
        if (Pill is not { ActiveSelf: true } pill || _passenger is not { IsDestroyed: false } passenger || Engine.Cameras.Main is not { } camera
            || pill.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var at = camera.WorldToScreenPoint(passenger.Transform.Position + new System.Numerics.Vector3(0f, 1.9f, 0f));
        // A depth of zero or less means the point is not in front of the camera, so the pill keeps
        // its last position.
        if (at.Z <= 0f)
        {
            return;
        }

        var p = Engine.Ui.ScreenToCanvas(new System.Numerics.Vector2(at.X, at.Y));
        var size = rect.SizeDelta;
        var width = Engine.Screen.Width > 0 ? Engine.Ui.ScreenToCanvas(new System.Numerics.Vector2(Engine.Screen.Width, 0f)).X : 1280f;
        // Centres the pill with a margin of 8. On a canvas 1280 wide, a pill of 320 wanted at -60
        // goes to 8, and one wanted at 1040 goes to 952. The inner Max keeps the upper bound from
        // falling below 8, where Clamp would throw.
        var x = Math.Clamp(p.X - (size.X / 2f), 8f, MathF.Max(8f, width - size.X - 8f));
        rect.AnchoredPosition = new System.Numerics.Vector2(x, MathF.Max(8f, p.Y - size.Y));
    }

    /// <summary>The cue's pill, hidden, on the level's canvas under the bus queue.</summary>
    internal static TapCue Build(Canvas canvas, ManagerGrid grid)
    {
        var pill = UiFactory.Image(canvas, "Tap Cue", Placement.At(UiAnchor.TopLeft, 0, 0, 320, 44), new Platform.Mathematics.Color(0.98f, 0.76f, 0.18f), "rounded", raycastTarget: false);
        var text = UiFactory.Text(pill, "Text", WaitForBusText, Placement.Stretch(10, 0, 10, 0), 23f, new Platform.Mathematics.Color(0.12f, 0.13f, 0.17f));
        text.Bold = true;
        pill.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent(new TapCue { Grid = grid, Pill = pill.SceneObject });
    }
}
