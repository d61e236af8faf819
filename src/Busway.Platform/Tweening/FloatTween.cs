/*
 * Moves a number from the value the getter returns at capture to a given end, passing each step to
 * the setter. CaptureStart must come first, as the other overrides work on the range it stores.
 */
using Busway.Platform.Core;

namespace Busway.Platform.Tweening;

/// <summary>A plain number read and written through the caller's getter and setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _endGiven;
    private float _start;
    private float _end;

    public FloatTween(Func<float> getter, Action<float> setter, float end, float duration, SceneObject? owner)
        : base(owner, owner, duration)
    {
        _getter = getter;
        _setter = setter;
        _endGiven = end;
    }

    private protected override float Distance => MathF.Abs(_end - _start);

    private protected override void CaptureStart()
    {
        _start = _getter();
        // A relative end is an offset: start 5 with 3 given ends at 8.
        _end = IsRelative ? _start + _endGiven : _endGiven;
    }

    private protected override void Apply(float eased) =>
        _setter(eased == 1f ? _end : eased == 0f ? _start : _start + ((_end - _start) * eased));

    private protected override void Increment()
    {
        // The next pass covers the same change: 5 to 8 becomes 8 to 11.
        var delta = _end - _start;
        _start = _end;
        _end += delta;
    }
}
