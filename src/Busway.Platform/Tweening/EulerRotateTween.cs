/*
 * Turns a transform by blending three angles in degrees and building a rotation from the result on
 * each Apply. CaptureStart reads the starting angles in local or world space, and Apply writes
 * back in that same space.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Tweening;

/// <summary>Interpolates Euler angles, so a turn may go past 360° (spinning pickups, wheels).</summary>
internal sealed class EulerRotateTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Vector3 _endGiven;
    private Vector3 _start;
    private Vector3 _end;

    public EulerRotateTween(Transform transform, Vector3 endDegrees, float duration, bool local)
        : base(transform.SceneObject, transform, duration)
    {
        _transform = transform;
        _local = local;
        _endGiven = endDegrees;
    }

    /// <summary>
    /// Length of the change in degrees, full turns included: 0 to 720 about one axis gives 720.
    /// </summary>
    private protected override float Distance => Vector3.Distance(_start, _end);

    private protected override void CaptureStart()
    {
        _start = _local ? _transform.LocalEulerAngles : _transform.EulerAngles;
        _end = IsRelative ? _start + _endGiven : _endGiven;
    }

    private protected override void Apply(float eased)
    {
        var e = eased == 1f ? _end : eased == 0f ? _start : _start + ((_end - _start) * eased);
        // Converted only after blending, since a quaternion cannot hold whole turns: halfway from
        // 0 to 720 is 360, one full spin done.
        var q = MathUtil.FromEulerDegrees(e);
        if (_local)
        {
            _transform.LocalRotation = q;
        }
        else
        {
            _transform.Rotation = q;
        }
    }

    private protected override void Increment()
    {
        var delta = _end - _start;
        _start = _end;
        _end += delta;
    }
}
