/*
 * Moves a transform's position, local position or local scale from a start to an end vector, timed
 * by the base tween. Tween calls CaptureStart once when the delay is over, Apply with the eased
 * progress on each step, and Increment between the passes of an incremental loop. Read and Apply
 * must map each property to the same member.
 */
using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.Tweening;

/// <summary>World position, local position or local scale of a transform, whole or one axis.</summary>
internal sealed class TransformVectorTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformVector _property;
    private readonly AxisMask _axes;
    private readonly Vector3 _endGiven;
    private Vector3 _start;
    private Vector3 _end;

    public TransformVectorTween(Transform transform, TransformVector property, Vector3 end, float duration, AxisMask axes = AxisMask.All)
        : base(transform.SceneObject, transform, duration)
    {
        _transform = transform;
        _property = property;
        _axes = axes;
        _endGiven = end;
    }

    /// <summary>
    /// Masked-out axes count as zero, so a speed-based tween is timed by the moved axes alone:
    /// (0,0,0) to (3,4,0) on X only gives 3, not 5.
    /// </summary>
    private protected override float Distance => Vector3.Distance(Masked(_start), Masked(_end));

    private protected override void CaptureStart()
    {
        _start = Read();
        _end = IsRelative ? _start + _endGiven : _endGiven;
    }

    private protected override void Apply(float eased)
    {
        // At 0 and 1 the stored ends are used as they are, so rounding cannot leave the target
        // slightly off.
        var v = eased == 1f ? _end : eased == 0f ? _start : _start + ((_end - _start) * eased);
        if (_axes != AxisMask.All)
        {
            // A one-axis move leaves the other axes to whoever else is moving them.
            var current = Read();
            v = new Vector3(
                (_axes & AxisMask.X) != 0 ? v.X : current.X,
                (_axes & AxisMask.Y) != 0 ? v.Y : current.Y,
                (_axes & AxisMask.Z) != 0 ? v.Z : current.Z);
        }

        switch (_property)
        {
            case TransformVector.Position:
                _transform.Position = v;
                break;
            case TransformVector.LocalPosition:
                _transform.LocalPosition = v;
                break;
            default:
                _transform.LocalScale = v;
                break;
        }
    }

    private protected override void Increment()
    {
        // Taken before _start moves: a pass from 2 to 5 is followed by one from 5 to 8.
        var delta = _end - _start;
        _start = _end;
        _end += delta;
    }

    private Vector3 Read() => _property switch
    {
        TransformVector.Position => _transform.Position,
        TransformVector.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private Vector3 Masked(Vector3 v) => new(
        (_axes & AxisMask.X) != 0 ? v.X : 0f,
        (_axes & AxisMask.Y) != 0 ? v.Y : 0f,
        (_axes & AxisMask.Z) != 0 ? v.Z : 0f);
}

/// <summary>
/// A member added here is handled as local scale until Read and Apply each get a case for it.
/// </summary>
internal enum TransformVector
{
    Position,
    LocalPosition,
    LocalScale,
}

[Flags]
internal enum AxisMask
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
