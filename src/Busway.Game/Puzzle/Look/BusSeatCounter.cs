using System.Globalization;
using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// A seat counter over the bus at the stop ("2/4"), following it on screen, so the player sees
/// the seats fill as passengers board without looking up at the queue.
/// </summary>
public sealed class BusSeatCounter : Behaviour
{
    public BusManager? Buses { get; set; }

    /// <summary>The counter's pill (anchored at the canvas's top left) and its text.</summary>
    public RectTransform? Pill { get; set; }

    public Text? Label { get; set; }

    /// <summary>Height over the bus's centre that the counter hangs at.</summary>
    public float Height { get; set; } = 1.1f;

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

        var at = camera!.WorldToScreenPoint(bus!.Transform.Position + new Vector3(0f, Height, 0f));
        if (at.Z <= 0f)
        {
            return;
        }

        var canvasPoint = Engine.Ui.ScreenToCanvas(new Vector2(at.X, at.Y));
        Pill.AnchoredPosition = canvasPoint - new Vector2(Pill.SizeDelta.X / 2f, Pill.SizeDelta.Y);
        var text = string.Create(CultureInfo.InvariantCulture, $"{bus.Passengers}/{bus.capacity}");
        if (Label.Value != text)
        {
            Label.Value = text;
        }
    }
}
