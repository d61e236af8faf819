using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Conversions from the game's left-handed frame (+X right, +Y up, +Z forward) to the
/// right-handed frame of OpenGL-style drawing (the window's). The bridge is a mirror of X:
/// points map to (-x, y, z), and a pose M maps to S·M·S with S = scale(-1, 1, 1), which keeps
/// every triangle's winding. Matrices here in "GL form" are column-vector matrices (applied as
/// M·v) stored with element (row r, column c) in M(r+1)(c+1), which is the memory layout the
/// raylib bindings hand to the GPU.
/// </summary>
public static class DrawMath
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>GL form of an object's local-to-world matrix (as the transform gives it, row-vector).</summary>
    public static Matrix4x4 ToGlModel(in Matrix4x4 w)
    {
        // Transposing turns row-vector into column-vector form; S·A·S negates the elements
        // where exactly one of row and column is the X one.
        return new Matrix4x4(
            w.M11, -w.M21, -w.M31, -w.M41,
            -w.M12, w.M22, w.M32, w.M42,
            -w.M13, w.M23, w.M33, w.M43,
            -w.M14, w.M24, w.M34, w.M44);
    }

    /// <summary>Undoes <see cref="ToGlModel"/> for a pose (the bottom row of the GL form is ignored: it may carry a colour).</summary>
    public static Matrix4x4 FromGlModel(in Matrix4x4 g) => new(
        g.M11, -g.M21, -g.M31, 0f,
        -g.M12, g.M22, g.M32, 0f,
        -g.M13, g.M23, g.M33, 0f,
        -g.M14, g.M24, g.M34, 1f);

    /// <summary>Eye, target and up of a camera in the mirrored frame, for a look-at view.</summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) GlCamera(Transform camera)
    {
        var eye = camera.Position;
        return (Mirror(eye), Mirror(eye + camera.Forward), Mirror(camera.Up));
    }

    /// <summary>The usual right-handed look-at view matrix in GL form (the camera looks down its -Z).</summary>
    public static Matrix4x4 GlLookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        var z = Vector3.Normalize(eye - target);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, x.Y, x.Z, -Vector3.Dot(x, eye),
            y.X, y.Y, y.Z, -Vector3.Dot(y, eye),
            z.X, z.Y, z.Z, -Vector3.Dot(z, eye),
            0, 0, 0, 1);
    }

    /// <summary>A symmetric perspective frustum in GL form; <paramref name="fovY"/> in degrees.</summary>
    public static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        var top = near * MathF.Tan(fovY * MathUtil.Deg2Rad / 2f);
        var right = top * aspect;
        return new Matrix4x4(
            near / right, 0, 0, 0,
            0, near / top, 0, 0,
            0, 0, -(far + near) / (far - near), -2f * far * near / (far - near),
            0, 0, -1, 0);
    }

    /// <summary>M·v for a matrix in GL form.</summary>
    public static Vector4 Apply(in Matrix4x4 m, Vector4 v) => new(
        (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z) + (m.M14 * v.W),
        (m.M21 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z) + (m.M24 * v.W),
        (m.M31 * v.X) + (m.M32 * v.Y) + (m.M33 * v.Z) + (m.M34 * v.W),
        (m.M41 * v.X) + (m.M42 * v.Y) + (m.M43 * v.Z) + (m.M44 * v.W));

    /// <summary>Pixel (from the top left) of a clip-space point on a screen of the given size.</summary>
    public static Vector2 ClipToScreen(Vector4 clip, float width, float height)
    {
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }

    /// <summary>World size of the unit cube's three axes under a row-vector local-to-world matrix.</summary>
    public static Vector3 AxisLengths(in Matrix4x4 w) => new(
        new Vector3(w.M11, w.M12, w.M13).Length(),
        new Vector3(w.M21, w.M22, w.M23).Length(),
        new Vector3(w.M31, w.M32, w.M33).Length());
}
