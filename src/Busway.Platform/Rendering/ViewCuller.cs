using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Tells whether a bounding sphere can be seen by a camera (inside its view pyramid between
/// the near and far planes). The draw list skips what cannot, so a long street costs only what
/// is in front of the camera.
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

    public ViewCuller(Camera camera)
    {
        _toCamera = Matrix4x4.CreateTranslation(-camera.Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Transform.Rotation));
        _tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        _tanX = _tanY * camera.Screen.Aspect;
        _secX = MathF.Sqrt(1f + (_tanX * _tanX));
        _secY = MathF.Sqrt(1f + (_tanY * _tanY));
        _near = camera.NearClip;
        _far = camera.FarClip;
        Active = true;
    }

    /// <summary>False for the default value, which culls nothing.</summary>
    public bool Active { get; }

    public bool IsVisible(Vector3 centre, float radius)
    {
        if (!Active)
        {
            return true;
        }

        var p = Vector3.Transform(centre, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far)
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
        if (p.Z + radius < _near || p.Z - radius > _far)
        {
            return -1;
        }

        var sideX = (MathF.Abs(p.X) - (p.Z * _tanX)) / _secX;
        var sideY = (MathF.Abs(p.Y) - (p.Z * _tanY)) / _secY;
        if (sideX > radius || sideY > radius)
        {
            return -1;
        }

        return sideX <= -radius && sideY <= -radius && p.Z - radius >= _near && p.Z + radius <= _far ? 1 : 0;
    }

    /// <summary>The sphere around a unit-cube primitive placed by a row-vector local-to-world matrix.</summary>
    public static float RadiusOf(in Matrix4x4 world) => 0.5f * MathF.Sqrt(
        (world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13) +
        (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23) +
        (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33));
}
