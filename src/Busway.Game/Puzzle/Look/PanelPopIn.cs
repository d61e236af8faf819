using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Look;

/// <summary>Pops a panel in (from nothing, with a small overshoot) each time it is shown.</summary>
public sealed class PanelPopIn : Component
{
    public float Seconds { get; set; } = 0.6f;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.DoScale(1f, Seconds).SetEase(Ease.OutBack);
    }
}
