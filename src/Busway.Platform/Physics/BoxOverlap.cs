using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>
/// A quick answer to whether two box colliders overlap, for the trigger pass: the separating-axis
/// test over the boxes' fifteen axes. It answers only when the boxes are clearly apart (a gap
/// wider than <see cref="Slack"/> along some axis) or clearly inside each other (deeper than
/// that along every axis, which is how deep the overlap is); then Jitter's own overlap test, which
/// is exact to well within that, gives the same answer. Boxes that are within a hair of touching
/// get no answer and go to Jitter's test, which decides them as before. A crowd's trigger boxes
/// overlap each other by a good margin most of the time, so this spares most of their tests.
/// </summary>
internal static class BoxOverlap
{
    /// <summary>The least gap or depth that counts as clear (plus a little for coordinates far from the origin).</summary>
    public const float Slack = 1e-3f;

    /// <summary>A box in the world: its centre, its three axes (half-size long each) and whether it is one.</summary>
    public readonly struct Box(JVector center, JVector x, JVector y, JVector z)
    {
        public JVector Center { get; } = center;

        public JVector X { get; } = x;

        public JVector Y { get; } = y;

        public JVector Z { get; } = z;

        /// <summary>The box of a collider's shape on its body, or false when the shape is not a box.</summary>
        public static bool Of(RigidBodyShape shape, RigidBody body, out Box box)
        {
            JVector half;
            var translation = JVector.Zero;
            var transformation = JMatrix.Identity;
            switch (shape)
            {
                case OwnedBoxShape plain:
                    half = plain.Size * 0.5f;
                    break;
                case OwnedTransformedShape { OriginalShape: OwnedBoxShape core } wrapped:
                    half = core.Size * 0.5f;
                    translation = wrapped.Translation;
                    transformation = wrapped.Transformation;
                    break;
                default:
                    box = default;
                    return false;
            }

            box = Place(half, translation, transformation, body.Position, body.Orientation);
            return true;
        }

        /// <summary>A box of half-size <paramref name="half"/> placed in its body by a translation and a matrix, and with the body in the world.</summary>
        public static Box Place(JVector half, JVector translation, JMatrix transformation, JVector position, JQuaternion orientation)
        {
            JVector Axis(JVector local) => JVector.Transform(JVector.Transform(local, transformation), orientation);
            return new Box(
                JVector.Transform(translation, orientation) + position,
                Axis(new JVector(half.X, 0f, 0f)),
                Axis(new JVector(0f, half.Y, 0f)),
                Axis(new JVector(0f, 0f, half.Z)));
        }
    }

    /// <summary>True or false when the boxes are clearly overlapping or clearly apart; null when it is too close to call.</summary>
    public static bool? Decide(in Box a, in Box b)
    {
        var d = b.Center - a.Center;
        var slack = Slack + (1e-5f * (MathF.Abs(a.Center.X) + MathF.Abs(a.Center.Y) + MathF.Abs(a.Center.Z)
            + MathF.Abs(b.Center.X) + MathF.Abs(b.Center.Y) + MathF.Abs(b.Center.Z)
            + a.X.Length() + a.Y.Length() + a.Z.Length() + b.X.Length() + b.Y.Length() + b.Z.Length()));
        var depth = float.PositiveInfinity;
        Span<JVector> faces = [a.X, a.Y, a.Z, b.X, b.Y, b.Z];
        for (var i = 0; i < 6; i++)
        {
            if (!Along(faces[i], a, b, d, slack, ref depth))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 3; j < 6; j++)
            {
                if (!Along(JVector.Cross(faces[i], faces[j]), a, b, d, slack, ref depth))
                {
                    return false;
                }
            }
        }

        return depth > slack ? true : null;
    }

    /// <summary>
    /// The boxes' overlap along one axis: false when they are clearly apart along it, otherwise
    /// the overlap (negative for a gap) lowers <paramref name="depth"/>. Axes of next to no
    /// length (edges side by side) are left out; the face axes cover them.
    /// </summary>
    private static bool Along(JVector axis, in Box a, in Box b, JVector d, float slack, ref float depth)
    {
        var length = axis.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        var reach = Reach(a, axis) + Reach(b, axis);
        var overlap = (reach - MathF.Abs(JVector.Dot(d, axis))) / length;
        if (overlap < -slack)
        {
            return false;
        }

        depth = MathF.Min(depth, overlap);
        return true;
    }

    private static float Reach(in Box box, JVector axis) =>
        MathF.Abs(JVector.Dot(box.X, axis)) + MathF.Abs(JVector.Dot(box.Y, axis)) + MathF.Abs(JVector.Dot(box.Z, axis));
}
