/*
 * Checks the figure built from a named state and a time by measuring where its pieces end up.
 * Posed evaluates the pose and builds the pieces, and the tests read them by their fixed build
 * order through the index constants. Centre and FarEnd turn a piece's matrix into points, with Y
 * up and Z forward. A change to the build order must be matched in the constants and in the bare
 * indices 0, 1 and 4.
 */
using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class CharacterRigTests
{
    private static RigPiece[] Posed(string state, float time)
    {
        var pieces = new RigPiece[CharacterRig.PieceCount];
        var n = CharacterRig.Build(CharacterPose.Evaluate(state, time), pieces);
        Assert.Equal(CharacterRig.PieceCount, n);
        return pieces;
    }

    // Pieces in build order: left thigh, shin, shoe, right thigh, shin, shoe, torso,
    // left upper arm, forearm, right upper arm, forearm, head, hair, eyes.
    private const int Torso = 6;
    /// <summary>
    /// The index is that of the forearm; the hand is its far end, so it is read through FarEnd.
    /// </summary>
    private const int LeftHand = 8;
    private const int RightHand = 10;
    private const int Head = 11;
    private static Vector3 Centre(RigPiece p) => p.Local.Translation;

    /// <summary>
    /// Pieces are one unit high before their matrix is applied, so local y -0.5 is the lower end:
    /// the knee for a thigh, the ankle for a shin, the hand for a forearm.
    /// </summary>
    private static Vector3 FarEnd(RigPiece p) => Vector3.Transform(new Vector3(0, -0.5f, 0), p.Local);

    [Fact]
    public void Standing_at_rest_the_feet_are_on_the_ground_and_the_head_on_top()
    {
        var p = Posed(AnimatorStates.Idle, 0f);
        // Takes the lowest of the pieces' lower ends, which should touch the ground at y 0.
        var lowest = p.Min(x => Vector3.Transform(new Vector3(0, -0.5f, 0), x.Local).Y);
        Assert.InRange(lowest, -0.03f, 0.03f);
        Assert.InRange(Centre(p[Head]).Y, 1.5f, 1.7f);
        Assert.Equal(CharacterPart.Skin, p[Head].Part);
        Assert.Equal(CharacterPart.Clothes, p[Torso].Part);
    }

    [Fact]
    public void Walking_swings_the_legs_in_turn_and_the_arms_against_them()
    {
        var swings = new List<(float Left, float Right, float LeftHand)>();
        for (var t = 0f; t < 1.2f; t += 0.05f)
        {
            var p = Posed(AnimatorStates.Walk, t);
            // Indices 1 and 4 are the left and right shins, so their far ends follow the feet.
            swings.Add((FarEnd(p[1]).Z, FarEnd(p[4]).Z, FarEnd(p[LeftHand]).Z));
        }

        // Both this and the mirrored case must occur, which proves that the legs alternate rather
        // than one always leading.
        Assert.Contains(swings, s => s.Left > 0.15f && s.Right < -0.1f);
        Assert.Contains(swings, s => s.Right > 0.15f && s.Left < -0.1f);

        // The left hand goes back while the left foot goes forward.
        Assert.All(swings.Where(s => Math.Abs(s.Left) > 0.15f), s => Assert.True(Math.Sign(s.LeftHand) != Math.Sign(s.Left)));
    }

    [Fact]
    public void Sitting_lowers_the_hips_to_the_seat_with_thighs_forward_and_shins_down()
    {
        var p = Posed(AnimatorStates.Sit, 0.5f);
        // The thigh's upper end, at local y +0.5, is the hip joint.
        var hip = Vector3.Transform(new Vector3(0, 0.5f, 0), p[0].Local);
        var knee = FarEnd(p[0]);
        var ankle = FarEnd(p[1]);
        Assert.InRange(hip.Y, CharacterRig.SeatHeight - 0.05f, CharacterRig.SeatHeight + 0.1f);
        Assert.True(knee.Z - hip.Z > 0.35f, "thigh should point forward");
        Assert.True(Math.Abs(knee.Y - hip.Y) < 0.1f, "thigh should lie flat");
        Assert.True(knee.Y - ankle.Y > 0.3f, "shin should hang down");
    }

    [Fact]
    public void Waving_raises_the_right_hand_above_the_head_and_cheering_raises_both()
    {
        var wave = Posed(AnimatorStates.Wave, 0.3f);
        Assert.True(FarEnd(wave[RightHand]).Y > Centre(wave[Head]).Y, "right hand above the head");
        Assert.True(FarEnd(wave[LeftHand]).Y < 1.0f, "left hand stays down");

        var cheer = Posed(AnimatorStates.Cheer, 0.3f);
        Assert.True(FarEnd(cheer[LeftHand]).Y > Centre(cheer[Head]).Y && FarEnd(cheer[RightHand]).Y > Centre(cheer[Head]).Y);
    }
}
