/*
 * Converts between Euler degrees and quaternions, builds facing rotations and moves values toward
 * a target by a limited step. The two Euler conversions share one axis order and must change
 * together. RotateTowards relies on Angle to turn its degree limit into a Slerp fraction. The
 * methods keep no state.
 */
using System.Numerics;

namespace Busway.Platform.Mathematics;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees applied roll (Z), then pitch (X), then yaw (Y).</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Deg2Rad);
        // The right-hand factor acts first, so this product rolls, then pitches, then yaws;
        // ToEulerDegrees depends on this order.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of qy * qx * qz.
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x, y, z;
        // At a pitch of ±90 degrees yaw and roll turn about the same axis, so only their
        // combination can be recovered. Roll is set to zero and yaw takes it all: pitch 90, yaw
        // 30, roll 10 reads back as 90, 20, 0.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0)
        {
            deg += 360f;
        }

        // Rounding noise just under a full turn becomes zero: -0.0001 wraps to about 359.9999,
        // then returns 0.
        return deg >= 359.9995f ? 0f : deg;
    }

    /// <summary>The rotation whose +Z points along <paramref name="forward"/> and whose +Y is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: pick any right axis.
            r = Vector3.Cross(Vector3.UnitZ, f);
            // Forward lies along Z as well, so X is certain to be perpendicular to it.
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.UnitX;
            }
        }

        r = Vector3.Normalize(r);
        // Both inputs are perpendicular unit vectors, so the result needs no normalizing. The
        // matrix rows are where X, Y and Z end up.
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Does not clamp t, so values outside 0..1 extrapolate.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        // Returning the target within reach prevents overshoot, and the zero test keeps a negative
        // step from dividing by zero length.
        return len <= maxDistance || len == 0f ? target : current + (d / len * maxDistance);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f)
        {
            return to;
        }

        // With 90 degrees to go and a limit of 30, this covers a third of the arc.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Angle in degrees between two rotations (atan2 form: exact near zero, where acos is not).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var imaginary = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        // A quaternion and its negation are the same rotation, so the absolute W measures the
        // shorter way, from 0 to 180 degrees.
        return 2f * MathF.Atan2(imaginary, MathF.Abs(d.W)) * Rad2Deg;
    }
}
