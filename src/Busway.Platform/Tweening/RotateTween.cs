/*
 * Turns a transform between two quaternions, in local or world space as chosen at construction.
 * CaptureStart reads the current rotation and settles the end, Apply sets a rotation between them,
 * and Increment moves both on for another pass.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Tweening;

/// <summary>The shortest turn from the current rotation (world or local) to an end rotation.</summary>
internal sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Quaternion _endGiven;
    private Quaternion _start;
    private Quaternion _end;

    public RotateTween(Transform transform, Quaternion end, float duration, bool local)
        : base(transform.SceneObject, transform, duration)
    {
        _transform = transform;
        _local = local;
        // Slerp and the products below expect unit quaternions.
        _endGiven = Quaternion.Normalize(end);
    }

    private protected override float Distance => MathUtil.Angle(_start, _end);

    private protected override void CaptureStart()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;

        // Relative: turn by the given rotation about the object's own axes.
        _end = IsRelative ? Quaternion.Normalize(_start * _endGiven) : _endGiven;
    }

    private protected override void Apply(float eased)
    {
        // Slerp takes the shorter arc, so an end 270° away is reached by turning 90° the other
        // way.
        var q = eased == 1f ? _end : eased == 0f ? _start : Quaternion.Slerp(_start, _end, eased);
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
        // The turn that takes start to end, applied again from the left: 0° to 90° becomes 90° to
        // 180°. Normalizing keeps rounding from building up over many passes.
        var delta = _end * Quaternion.Inverse(_start);
        _start = _end;
        _end = Quaternion.Normalize(delta * _end);
    }
}
