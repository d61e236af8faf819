/*
 * Slides a UI rect's anchored position on both axes or just one. CaptureStart fixes the two end
 * points that Distance, Apply and Increment work from, so it has to run before them. Each Apply
 * writes the position for one eased progress value.
 */
using System.Numerics;
using Busway.Platform.UI;

namespace Busway.Platform.Tweening;

/// <summary>The anchored position of a UI rect (panels sliding in, buttons popping).</summary>
internal sealed class AnchorPosTween : Tween
{
    private readonly RectTransform _rect;
    private readonly Vector2 _endGiven;
    private readonly AxisMask _axes;
    private Vector2 _start;
    private Vector2 _end;

    public AnchorPosTween(RectTransform rect, Vector2 end, float duration, AxisMask axes = AxisMask.All)
        : base(rect.SceneObject, rect, duration)
    {
        _rect = rect;
        _endGiven = end;
        _axes = axes;
    }

    private protected override bool TargetAlive => !_rect.IsDestroyed;

    /// <summary>
    /// The unused axis of a one-axis end is only filler: from (10, 50) to X 40 with end (40, 0) the
    /// distance is 30, not about 58.
    /// </summary>
    private protected override float Distance => _axes == AxisMask.X ? MathF.Abs(_end.X - _start.X)
        : _axes == AxisMask.Y ? MathF.Abs(_end.Y - _start.Y)
        : Vector2.Distance(_start, _end);

    private protected override void CaptureStart()
    {
        _start = _rect.AnchoredPosition;
        _end = IsRelative ? _start + _endGiven : _endGiven;
    }

    private protected override void Apply(float eased)
    {
        // Exact ends avoid rounding error; progress outside 0..1 extrapolates past them.
        var v = eased == 1f ? _end : eased == 0f ? _start : _start + ((_end - _start) * eased);
        if (_axes != AxisMask.All)
        {
            // A one-axis slide leaves the other axis to the layout or another tween.
            var current = _rect.AnchoredPosition;
            v = new Vector2((_axes & AxisMask.X) != 0 ? v.X : current.X, (_axes & AxisMask.Y) != 0 ? v.Y : current.Y);
        }

        _rect.AnchoredPosition = v;
    }

    private protected override void Increment()
    {
        // Taken before the start is overwritten: 10 to 30 becomes 30 to 50.
        var delta = _end - _start;
        _start = _end;
        _end += delta;
    }
}
