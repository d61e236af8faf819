using System.Globalization;
using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// A seat counter beside the bus at the stop ("2/4"), following it on screen, so the player sees
/// the seats fill as passengers board without looking up at the queue. It hangs off the bus's
/// back end, on the side away from the countdown above it.
/// </summary>
public sealed class BusSeatCounter : Behaviour
{
    public BusManager? Buses { get; set; }

    /// <summary>The counter's pill (anchored at the canvas's top left) and its text.</summary>
    public RectTransform? Pill { get; set; }

    public Text? Label { get; set; }

    /// <summary>How far beyond the bus's front (along the road, in canvas units) the counter starts.</summary>
    public float Gap { get; set; } = 12f;

    private int _shownPassengers = -1;
    private int _shownCapacity = -1;

    protected override void OnLateUpdate()
    {
        if (Buses is not { } buses || Pill is null || Label is null)
        {
            return;
        }

        var bus = buses.CurrentBusScript;
        var camera = Engine.Cameras.Main;
        var show = bus is not null && camera is not null && buses.iscurrentBusReachedDestination && !buses.isLevelCompleted;
        if (Pill.SceneObject.ActiveSelf != show)
        {
            Pill.SceneObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        // The bus faces +X: its front is half a length along the road from its centre.
        var front = bus!.Transform.Position + new Vector3(PuzzleBusModel.LengthFor(bus.capacity) / 2f, 0.2f, 0f);
        var at = camera!.WorldToScreenPoint(front);
        if (at.Z <= 0f)
        {
            return;
        }

        var canvasPoint = Engine.Ui.ScreenToCanvas(new Vector2(at.X, at.Y));
        Pill.AnchoredPosition = canvasPoint + new Vector2(Gap, -Pill.SizeDelta.Y / 2f);
        // The text is made only when the count changes, not every frame the counter follows the bus.
        if (bus.Passengers != _shownPassengers || bus.capacity != _shownCapacity || Label.Value.Length == 0)
        {
            _shownPassengers = bus.Passengers;
            _shownCapacity = bus.capacity;
            var text = string.Create(CultureInfo.InvariantCulture, $"{bus.Passengers}/{bus.capacity}");
            if (Label.Value != text)
            {
                Label.Value = text;
            }
        }
    }
}
