/*
 * Runs CsCheck over 20,000 random pairs of boxes and compares BoxOverlap.Decide with
 * NarrowPhase.Overlap. The generators build on each other: Turn and Size feed Placed, which draws
 * one whole box, and the test draws two of those plus a choice that may line them up face to face.
 * Agrees builds both boxes twice from the same numbers, once as Jitter shapes and once as
 * BoxOverlap boxes, so a difference lies in the answers and not in the input.
 */
using Busway.Platform.Physics;
using CsCheck;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busway.Platform.Tests.Physics;

/// <summary>
/// The trigger pass takes the separating-axis answer for two boxes instead of Jitter's overlap
/// test whenever it gives one; it must then be Jitter's answer, from either side, for boxes of any
/// size, turn and placing, flush faces and hair-wide gaps included.
/// </summary>
public class BoxOverlapTests
{
    /// <summary>
    /// The weights 1:1:2 give a quarter of the draws no turn, a quarter a multiple of 90 degrees
    /// about one axis, and half a free turn. The first two keep box axes parallel, which random
    /// quaternions would hardly ever do.
    /// </summary>
    private static readonly Gen<JQuaternion> Turn = Gen.Frequency(
        (1, Gen.Const(JQuaternion.Identity)),
        (1, from axis in Gen.Int[0, 2] from quarter in Gen.Int[0, 3] select JQuaternion.CreateFromAxisAngle(axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ, quarter * MathF.PI / 2f)),
        (2, from x in Gen.Float[-1f, 1f] from y in Gen.Float[-1f, 1f] from z in Gen.Float[-1f, 1f] from w in Gen.Float[-1f, 1f] select Normal(new JQuaternion(x, y, z, w))));

    /// <summary>
    /// Whole tenths, so sides run from 0.1 to 4 m and equal sizes come up often.
    /// </summary>
    private static readonly Gen<JVector> Size = from x in Gen.Int[1, 40] from y in Gen.Int[1, 40] from z in Gen.Int[1, 40] select new JVector(x, y, z) * 0.1f;

    private static readonly Gen<(JVector Size, JVector Offset, JQuaternion Local, JVector At, JQuaternion Turn)> Placed =
        from size in Size
        from offset in Gen.Frequency((1, Gen.Const(JVector.Zero)), (1, from x in Gen.Int[-10, 10] from y in Gen.Int[-10, 10] from z in Gen.Int[-10, 10] select new JVector(x, y, z) * 0.1f))
        from local in Turn
        from at in from x in Gen.Int[-30, 30] from y in Gen.Int[-30, 30] from z in Gen.Int[-30, 30] select new JVector(x, y, z) * 0.1f
        from turn in Turn
        select (size, offset, local, at, turn);

    [Fact]
    public void Whenever_the_axis_test_answers_it_answers_as_Jitter_does()
    {
        // Now and then the second box sits flush against the first, or a hair off, along x.
        var gen = from a in Placed from b in Placed from flush in Gen.Int[0, 3] from hair in Gen.OneOf(0f, 1e-5f, -1e-5f, 2e-3f, -2e-3f) select (a, b, flush, hair);
        gen.Sample(
            c =>
            {
                var b = c.b;
                if (c.flush == 0)
                {
                    var plain = (c.a.Size, JVector.Zero, JQuaternion.Identity, c.a.At, JQuaternion.Identity);
                    // Centres half of both widths apart make the faces meet: widths 2 and 1 give
                    // 1.5, and a hair of 1e-5 then leaves a gap where -1e-5 leaves an overlap.
                    // This holds only because both boxes have lost their turns and offsets.
                    b = (b.Size, JVector.Zero, JQuaternion.Identity, c.a.At + new JVector(((c.a.Size.X + b.Size.X) * 0.5f) + c.hair, 0f, 0f), JQuaternion.Identity);
                    return Agrees(plain, b);
                }

                return Agrees(c.a, b);
            },
            iter: 20_000);
    }

    private static bool Agrees((JVector Size, JVector Offset, JQuaternion Local, JVector At, JQuaternion Turn) a, (JVector Size, JVector Offset, JQuaternion Local, JVector At, JQuaternion Turn) b)
    {
        var shapeA = new TransformedShape(new BoxShape(a.Size), a.Offset, JMatrix.CreateFromQuaternion(a.Local));
        var shapeB = new TransformedShape(new BoxShape(b.Size), b.Offset, JMatrix.CreateFromQuaternion(b.Local));
        // Place takes half sizes where BoxShape takes full ones, hence the 0.5.
        var boxA = BoxOverlap.Box.Place(a.Size * 0.5f, a.Offset, JMatrix.CreateFromQuaternion(a.Local), a.At, a.Turn);
        var boxB = BoxOverlap.Box.Place(b.Size * 0.5f, b.Offset, JMatrix.CreateFromQuaternion(b.Local), b.At, b.Turn);
        if (BoxOverlap.Decide(boxA, boxB) is not { } answer)
        {
            // No answer counts as agreement, since only a given answer has to match.
            return true;
        }

        return NarrowPhase.Overlap(shapeA, shapeB, a.Turn, b.Turn, a.At, b.At) == answer
            && NarrowPhase.Overlap(shapeB, shapeA, b.Turn, a.Turn, b.At, a.At) == answer;
    }

    private static JQuaternion Normal(JQuaternion q)
    {
        // A length near zero cannot be divided by, so such a draw becomes the identity.
        var length = MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z) + (q.W * q.W));
        return length < 1e-3f ? JQuaternion.Identity : new JQuaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }
}
