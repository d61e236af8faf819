using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Tweening;

/// <summary>
/// Tweens of a transform. Each belongs to the transform's object: destroying the object kills
/// it. Start values are read when the tween first runs, not when it is made.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween DoMove(this Transform transform, Vector3 world, float duration) =>
        Vector(transform, TransformVector.Position, world, duration, AxisMask.All, "DoMove");

    public static Tween DoMoveX(this Transform transform, float x, float duration) =>
        Vector(transform, TransformVector.Position, new Vector3(x, 0, 0), duration, AxisMask.X, "DoMoveX");

    public static Tween DoMoveY(this Transform transform, float y, float duration) =>
        Vector(transform, TransformVector.Position, new Vector3(0, y, 0), duration, AxisMask.Y, "DoMoveY");

    public static Tween DoMoveZ(this Transform transform, float z, float duration) =>
        Vector(transform, TransformVector.Position, new Vector3(0, 0, z), duration, AxisMask.Z, "DoMoveZ");

    public static Tween DoLocalMove(this Transform transform, Vector3 local, float duration) =>
        Vector(transform, TransformVector.LocalPosition, local, duration, AxisMask.All, "DoLocalMove");

    public static Tween DoLocalMoveX(this Transform transform, float x, float duration) =>
        Vector(transform, TransformVector.LocalPosition, new Vector3(x, 0, 0), duration, AxisMask.X, "DoLocalMoveX");

    public static Tween DoLocalMoveY(this Transform transform, float y, float duration) =>
        Vector(transform, TransformVector.LocalPosition, new Vector3(0, y, 0), duration, AxisMask.Y, "DoLocalMoveY");

    public static Tween DoLocalMoveZ(this Transform transform, float z, float duration) =>
        Vector(transform, TransformVector.LocalPosition, new Vector3(0, 0, z), duration, AxisMask.Z, "DoLocalMoveZ");

    public static Tween DoScale(this Transform transform, Vector3 scale, float duration) =>
        Vector(transform, TransformVector.LocalScale, scale, duration, AxisMask.All, "DoScale");

    public static Tween DoScale(this Transform transform, float scale, float duration) =>
        Vector(transform, TransformVector.LocalScale, new Vector3(scale), duration, AxisMask.All, "DoScale");

    /// <summary>Turns to a world rotation given as Euler degrees (see <see cref="RotateMode"/>).</summary>
    public static Tween DoRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerDegrees, duration, local: false, mode, "DoRotate");

    public static Tween DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerDegrees, duration, local: true, mode, "DoLocalRotate");

    /// <summary>The shortest turn to a world rotation.</summary>
    public static Tween DoRotateQuaternion(this Transform transform, Quaternion world, float duration) =>
        Runner(transform).Add(new RotateTween(transform, world, duration, local: false), "DoRotateQuaternion");

    public static Tween DoLocalRotateQuaternion(this Transform transform, Quaternion local, float duration) =>
        Runner(transform).Add(new RotateTween(transform, local, duration, local: true), "DoLocalRotateQuaternion");

    /// <summary>Turns about the vertical axis only (the shorter way round) until the object faces the point.</summary>
    public static Tween DoLookAtY(this Transform transform, Vector3 worldPoint, float duration) =>
        Runner(transform).Add(new LookAtYTween(transform, worldPoint, duration), "DoLookAtY");

    /// <summary>
    /// Moves through <paramref name="points"/> (world positions) from wherever the object is when
    /// the tween starts, at constant speed along the path. Add <see cref="PathTween.OrientToPath(bool)"/>
    /// to face along it and <see cref="TweenSettings.SetSpeedBased{T}"/> to give a speed instead of a time.
    /// </summary>
    public static PathTween DoPath(this Transform transform, IReadOnlyList<Vector3> points, float duration, PathMode mode = PathMode.TopDown, PathType type = PathType.Linear)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Runner(transform).Add(new PathTween(transform, points, duration, mode, type), "DoPath");
    }

    /// <summary>Kills the tweens that animate this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);

    /// <summary>Kills every tween this object owns (its transform's, its rect's, value tweens given it as owner).</summary>
    public static int DoKill(this SceneObject obj, bool complete = false) => obj.Engine.Tweens.Kill(obj, complete);

    private static Tween Vector(Transform transform, TransformVector property, Vector3 end, float duration, AxisMask axes, string what) =>
        Runner(transform).Add(new TransformVectorTween(transform, property, end, duration, axes), what);

    private static Tween Rotate(Transform transform, Vector3 euler, float duration, bool local, RotateMode mode, string what)
    {
        Tween tween = mode == RotateMode.FastBeyond360
            ? new EulerRotateTween(transform, euler, duration, local)
            : new RotateTween(transform, MathUtil.FromEulerDegrees(euler), duration, local);
        return Runner(transform).Add(tween, what);
    }

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Engine.Tweens;
    }
}
