using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Tweening;

/// <summary>
/// Turns about the world's vertical axis until the object faces a point. Pitch and roll are kept:
/// a passenger standing on a slope turns toward the door without tipping over.
/// </summary>
internal sealed class LookAtYTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _point;
    private Quaternion _start;
    private float _angle;

    public LookAtYTween(Transform transform, Vector3 worldPoint, float duration)
        : base(transform.SceneObject, transform, duration)
    {
        _transform = transform;
        _point = worldPoint;
    }

    private protected override float Distance => MathF.Abs(_angle) * MathUtil.Rad2Deg;

    private protected override void CaptureStart()
    {
        _start = _transform.Rotation;
        var to = _point - _transform.Position;
        if ((to.X * to.X) + (to.Z * to.Z) < 1e-12f)
        {
            // Standing on the point (or right above it): there is no direction to turn to.
            _angle = 0f;
            return;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, _start);
        var heading = (forward.X * forward.X) + (forward.Z * forward.Z) > 1e-8f
            ? MathF.Atan2(forward.X, forward.Z)
            : HeadingFromRight(Vector3.Transform(Vector3.UnitX, _start));
        _angle = WrapPi(MathF.Atan2(to.X, to.Z) - heading);
    }

    private protected override void Apply(float eased)
    {
        _transform.Rotation = eased == 0f
            ? _start
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * eased) * _start;
    }

    private protected override void Increment() =>
        _start = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle) * _start);

    // Looking straight up or down: the right axis still tells which way the object is turned.
    private static float HeadingFromRight(Vector3 right) => MathF.Atan2(-right.Z, right.X);

    private static float WrapPi(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }

        while (a <= -MathF.PI)
        {
            a += 2f * MathF.PI;
        }

        return a;
    }
}
