/*
 * Checks parent and child pose arithmetic, and the Euler and look-rotation helpers, against
 * results that can be worked out by hand. Vectors are compared through Near, which accepts a
 * distance under 1e-4, because float trigonometry rarely lands on exact values.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var engine = new Engine(new EngineOptions());
        var parent = engine.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.Create("Child");
        child.Transform.Position = new Vector3(10, 0, 4);

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(10, 0, 4), child.Transform.Position);
        // The world offset from the parent is (0, 0, 4). Undoing the 90° turn carries +Z to -X,
        // giving (-4, 0, 0), and undoing the scale of 2 halves it.
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        var other = engine.Create("Other");
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Parent turned 90° about +Y carries its +Z to world +X, scaled by 2.
        Near(new Vector3(12, 0, 0), other.Transform.Position);
        // Directions take the parent's turn but not its scale, so they keep length 1.
        Near(Vector3.UnitX, other.Transform.Forward);
        Near(-Vector3.UnitZ, other.Transform.Right);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        // Rotations are compared, not angles, because different triples can name one rotation: yaw
        // 270 and yaw -90 are the same turn.
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Near(dir, Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(dir, Vector3.UnitY)));
    }
}
