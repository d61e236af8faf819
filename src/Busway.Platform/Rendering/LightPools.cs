using System.Numerics;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Where the scene's point and spot lights light the ground: each one a flat pool (the unit disc
/// of <see cref="PoolMesh"/>, radius 0.5 in X and Z) that the window adds onto what is drawn
/// beneath it, bright at the middle and fading to nothing at the rim. A lit road this way costs
/// one instanced draw, whatever the number of lamps, and nothing per pixel elsewhere. A wet road
/// also mirrors each lamp as a streak running from its pool toward the eye.
/// </summary>
public static class LightPools
{
    /// <summary>How far above the ground a pool is laid, so the ground never hides it.</summary>
    public const float Lift = 0.04f;

    /// <summary>The mesh pools are drawn with.</summary>
    public const PrimitiveMesh PoolMesh = PrimitiveMesh.Disc;

    /// <summary>Pools farther than this from the eye are left out: a few pixels, in fog.</summary>
    public const float FarthestPool = 110f;

    /// <summary>Whether the light lights the ground at all.</summary>
    public static bool LightsGround(Light light) =>
        light.Type is LightType.Point or LightType.Spot && light.Range > 0f && light.Intensity > 0f;

    /// <summary>
    /// Fills <paramref name="into"/> with the packed pools (see <see cref="SceneDrawList.Pack"/>) of
    /// the live lights near <paramref name="eye"/> and returns how many; the colour carries the
    /// light's brightness and the alpha how much the pool fades toward its far end (a beam's).
    /// <paramref name="wetness"/> above 0 adds each lamp's mirrored streak. Pools wholly behind
    /// <paramref name="forward"/> (the way the eye looks; zero for all round) are left out. Stops
    /// when the span is full.
    /// </summary>
    public static int Gather(IReadOnlyList<Light> lights, Vector3 eye, float wetness, Span<Matrix4x4> into, Vector3 forward = default)
    {
        var n = 0;
        for (var i = 0; i < lights.Count && n < into.Length; i++)
        {
            var l = lights[i];
            if (!LightsGround(l))
            {
                continue;
            }

            var at = l.Transform.Position;
            var reach = l.Range + l.Height;
            if (Vector3.DistanceSquared(at, eye) > FarthestPool * FarthestPool || Vector3.Dot(at - eye, forward) < -(2f * reach))
            {
                continue;
            }

            into[n++] = SceneDrawList.Pack(Pool(l), Scaled(l.Color, l.Intensity, l.Type == LightType.Spot ? 1f : 0f), 0f);
            if (wetness > 0f && l.Type == LightType.Point && n < into.Length && Streak(l, eye) is { } streak)
            {
                into[n++] = SceneDrawList.Pack(streak, Scaled(l.Color, l.Intensity * 0.8f * Math.Clamp(wetness, 0f, 1f), 1f), 0f);
            }
        }

        return n;
    }

    private static Color Scaled(Color c, float k, float taper) => new(c.R * k, c.G * k, c.B * k, taper);

    /// <summary>The pool's local-to-world matrix (row-vector, the game's frame) for the unit disc.</summary>
    public static Matrix4x4 Pool(Light light)
    {
        ArgumentNullException.ThrowIfNull(light);
        var t = light.Transform;
        if (light.Type == LightType.Spot)
        {
            // Ahead of the lamp in the plane of its own X and Z, Height below it: from just in
            // front of the bumper out to Range, as wide at the far end as the beam's angle opens.
            var length = light.Range;
            var width = 2f * length * MathF.Tan(Math.Clamp(light.SpotAngle, 1f, 170f) * 0.5f * MathUtil.Deg2Rad);
            var local = Matrix4x4.CreateScale(width, 1f, length) * Matrix4x4.CreateTranslation(0f, -light.Height + Lift, length * 0.5f);
            return local * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }

        // Straight below, in the ground's plane whatever way the lamp is turned (level on flat ground).
        var d = 2f * light.Range;
        var below = t.Position - new Vector3(0f, light.Height - Lift, 0f);
        return Matrix4x4.CreateScale(d, 1f, d) * TiltTo(light.GroundNormal) * Matrix4x4.CreateTranslation(below);
    }

    /// <summary>The turn that takes +Y onto <paramref name="normal"/> (none for level ground or a normal that is no direction).</summary>
    private static Matrix4x4 TiltTo(Vector3 normal)
    {
        var length = normal.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
        {
            return Matrix4x4.Identity;
        }

        var n = normal / length;
        var axis = Vector3.Cross(Vector3.UnitY, n);
        var sin = axis.Length();
        if (sin < 1e-6f)
        {
            return Matrix4x4.Identity;
        }

        return Matrix4x4.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, n.Y));
    }

    /// <summary>
    /// A lamp's reflection in a wet road: a narrow streak on the ground from below the lamp
    /// toward the eye, as long as the lamp is high; null when the eye is right above the pool.
    /// </summary>
    public static Matrix4x4? Streak(Light light, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(light);
        var below = light.Transform.Position - new Vector3(0f, light.Height - (Lift * 1.5f), 0f);
        var toEye = new Vector3(eye.X - below.X, 0f, eye.Z - below.Z);
        var far = toEye.Length();
        if (far < 1f)
        {
            return null;
        }

        var along = toEye / far;
        var length = MathF.Min(far, light.Height * 3f);
        var width = MathF.Max(0.6f, light.Range * 0.25f);

        // The disc's Z axis turned to run toward the eye; it starts under the lamp.
        var yaw = MathF.Atan2(along.X, along.Z);
        return Matrix4x4.CreateScale(width, 1f, length) * Matrix4x4.CreateTranslation(0f, 0f, length * 0.5f)
            * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(below);
    }
}
