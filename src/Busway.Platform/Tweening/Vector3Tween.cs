/*
 * Animates a vector reached only through delegates: the getter is read once, when the tween
 * starts, and the setter receives each new value. TweenRunner.To also runs plain numbers through
 * it as the X component.
 */
using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.Tweening;

/// <summary>A vector read and written through the caller's getter and setter.</summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _endGiven;
    private Vector3 _start;
    private Vector3 _end;

    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, SceneObject? owner)
        : base(owner, owner, duration)
    {
        _getter = getter;
        _setter = setter;
        _endGiven = end;
    }

    private protected override float Distance => Vector3.Distance(_start, _end);

    private protected override void CaptureStart()
    {
        _start = _getter();
        // From a start of 2, a given end of 5 means 7 when relative and 5 otherwise.
        _end = IsRelative ? _start + _endGiven : _endGiven;
    }

    private protected override void Apply(float eased) =>
        _setter(eased == 1f ? _end : eased == 0f ? _start : _start + ((_end - _start) * eased));

    private protected override void Increment()
    {
        // Once _start has moved to _end, the difference would be zero, so it is taken first.
        var delta = _end - _start;
        _start = _end;
        _end += delta;
    }
}
