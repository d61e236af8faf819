using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Shows why the level was lost: while the fail panel is up, the waiting slots (every one of
/// them taken) flash red under the passengers who filled them. The fail panel sits low on the
/// screen so the slots stay in view above it.
/// </summary>
public sealed class FullSlotsAlarm : Behaviour
{
    public static readonly Color Alarm = new(0.95f, 0.12f, 0.12f);

    private readonly List<(MeshRenderer Renderer, Material Normal, Material Flash)> _parts = [];

    public SceneObject? FailPanel { get; set; }

    public bool IsFlashing { get; private set; }

    /// <summary>Flashes this renderer of a slot (its rim or pad).</summary>
    public void AddSlotPart(MeshRenderer renderer)
    {
        var normal = renderer.SharedMaterial;
        var flash = normal.Clone();
        flash.MainColor = Alarm;
        _parts.Add((renderer, normal, flash));
    }

    protected override void OnUpdate()
    {
        var failed = FailPanel is { IsDestroyed: false } panel && panel.ActiveSelf;
        if (!failed && !IsFlashing)
        {
            return;
        }

        IsFlashing = failed;

        // Two beats a second, bright red on and a softer red off, so the slots never fade back to normal.
        var on = failed && ((int)(Engine.Clock.RealTimeAsDouble * 4.0) % 2 == 0);
        foreach (var (renderer, normal, flash) in _parts)
        {
            if (renderer.IsDestroyed)
            {
                continue;
            }

            flash.Emission = on ? 0.8f : 0.3f;
            renderer.SharedMaterial = failed ? flash : normal;
        }
    }
}
