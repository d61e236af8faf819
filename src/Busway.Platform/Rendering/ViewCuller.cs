using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Tells whether a bounding sphere can be seen by a camera (inside its view pyramid between
/// the near and far planes, and nearer than the fog hides things). The draw list skips what
/// cannot, so a long street costs only what is in front of the camera and a big city only what
/// the fog leaves of it.
/// </summary>
public readonly struct ViewCuller
{
    private readonly Matrix4x4 _toCamera;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector3 _eye;
    private readonly float _hidden;

    public ViewCuller(Camera camera)
        : this(camera, float.PositiveInfinity)
    {
    }

    /// <param name="camera">The camera looked through.</param>
    /// <param name="hiddenBeyond">
    /// Distance from the eye past which nothing can be seen (where the fog hides it, see
    /// <see cref="RenderSettings.FogHideDistance"/>). Fog thickens with the distance from the eye,
    /// not with the depth along the view, so this is a sphere round the eye, which leaves out
    /// more than a far plane at the same distance would.
    /// </param>
    public ViewCuller(Camera camera, float hiddenBeyond)
    {
        _toCamera = Matrix4x4.CreateTranslation(-camera.Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Transform.Rotation));
        _tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        _tanX = _tanY * camera.Aspect;
        _secX = MathF.Sqrt(1f + (_tanX * _tanX));
        _secY = MathF.Sqrt(1f + (_tanY * _tanY));
        _near = camera.NearClip;
        _eye = camera.Transform.Position;
        _hidden = hiddenBeyond > 0f ? hiddenBeyond : float.PositiveInfinity;
        _far = MathF.Min(camera.FarClip, _hidden);
        Active = true;
    }

    /// <summary>False for the default value, which culls nothing.</summary>
    public bool Active { get; }

    /// <summary>How far along the view anything can be seen: the camera's far plane, or nearer where the fog hides what lies beyond.</summary>
    public float Far => _far;

    public bool IsVisible(Vector3 centre, float radius)
    {
        if (!Active)
        {
            return true;
        }

        var p = Vector3.Transform(centre, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far || Hidden(centre, radius))
        {
            return false;
        }

        // Distance outside each side plane of the pyramid, measured along the plane's normal.
        return (MathF.Abs(p.X) - (p.Z * _tanX)) / _secX <= radius &&
               (MathF.Abs(p.Y) - (p.Z * _tanY)) / _secY <= radius;
    }

    /// <summary>Whether a sphere is wholly outside (-1), partly inside (0) or wholly inside (1) the view.</summary>
    public int Classify(Vector3 centre, float radius)
    {
        if (!Active)
        {
            return 1;
        }

        var p = Vector3.Transform(centre, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far || Hidden(centre, radius))
        {
            return -1;
        }

        var sideX = (MathF.Abs(p.X) - (p.Z * _tanX)) / _secX;
        var sideY = (MathF.Abs(p.Y) - (p.Z * _tanY)) / _secY;
        if (sideX > radius || sideY > radius)
        {
            return -1;
        }

        var clear = float.IsPositiveInfinity(_hidden) || Vector3.DistanceSquared(centre, _eye) <= (_hidden - radius) * (_hidden - radius);
        return sideX <= -radius && sideY <= -radius && p.Z - radius >= _near && p.Z + radius <= _far && radius < _hidden && clear ? 1 : 0;
    }

    /// <summary>Whether the whole sphere lies beyond the distance the fog hides things at.</summary>
    private bool Hidden(Vector3 centre, float radius)
    {
        if (float.IsPositiveInfinity(_hidden))
        {
            return false;
        }

        var reach = _hidden + radius;
        return Vector3.DistanceSquared(centre, _eye) > reach * reach;
    }

    /// <summary>The sphere around a unit-cube primitive placed by a row-vector local-to-world matrix.</summary>
    public static float RadiusOf(in Matrix4x4 world) => 0.5f * MathF.Sqrt(
        (world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13) +
        (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23) +
        (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33));
}
