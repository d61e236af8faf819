using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Builds a person of primitives for a pose: legs of thigh, shin and shoe, a torso, arms of
/// sleeve and bare forearm, a head with hair and eyes. Limbs are boxes: a crowd of fifty is
/// drawn every frame, and a box costs a fraction of a rounded mesh's vertices. Sizes are for a 1.7 m adult standing on y = 0 and facing +Z;
/// the character's transform scales them.
/// </summary>
public static class CharacterRig
{
    /// <summary>Pieces one character is drawn with.</summary>
    public const int PieceCount = 15;

    public const float HipHeight = 0.9f;
    public const float ThighLength = 0.44f;
    public const float ShinLength = 0.4f;
    public const float ArmLength = 0.56f;
    public const float ShoulderHeight = 1.42f;
    public const float HeadCentre = 1.6f;

    /// <summary>Height a seated character's seat is at (hips lowered onto it).</summary>
    public const float SeatHeight = HipHeight - ThighLength + 0.02f;

    /// <summary>Writes the pieces for <paramref name="pose"/> into <paramref name="pieces"/> (at least <see cref="PieceCount"/> long); returns the count.</summary>
    public static int Build(in CharacterPose pose, Span<RigPiece> pieces)
    {
        var n = 0;

        // Sitting lowers the hips by a thigh length, so the thighs lie flat on the seat.
        var drop = pose.BodyDrop * (HipHeight - SeatHeight);
        var hips = Matrix4x4.CreateTranslation(0f, HipHeight - drop + pose.BodyLift, 0f);

        Leg(pieces, ref n, -0.11f, pose.LeftHip, pose.LeftKnee, hips);
        Leg(pieces, ref n, 0.11f, pose.RightHip, pose.RightKnee, hips);

        // Torso leans about the hips; a positive lean tips the shoulders forward (+Z).
        var torso = Pitch(pose.TorsoLean) * hips;
        pieces[n++] = new RigPiece(PrimitiveMesh.Capsule, CharacterPart.Clothes, Box(0.42f, 0.64f, 0.27f, 0f, 0.28f, 0f) * torso);

        var shoulderY = ShoulderHeight - HipHeight;
        Arm(pieces, ref n, -1f, pose.LeftShoulder, pose.LeftShoulderRaise, pose.LeftElbow, Matrix4x4.CreateTranslation(-0.25f, shoulderY, 0f) * torso);
        Arm(pieces, ref n, 1f, pose.RightShoulder, pose.RightShoulderRaise, pose.RightElbow, Matrix4x4.CreateTranslation(0.25f, shoulderY, 0f) * torso);

        var neck = Matrix4x4.CreateTranslation(0f, shoulderY + 0.04f, 0f) * torso;
        var head = Yaw(pose.HeadYaw) * Pitch(pose.HeadPitch) * Matrix4x4.CreateTranslation(0f, HeadCentre - ShoulderHeight - 0.04f, 0f) * neck;
        pieces[n++] = new RigPiece(PrimitiveMesh.Sphere, CharacterPart.Skin, Box(0.3f, 0.32f, 0.3f, 0f, 0f, 0f) * head);
        pieces[n++] = new RigPiece(PrimitiveMesh.Sphere, CharacterPart.Hair, Box(0.33f, 0.2f, 0.33f, 0f, 0.08f, -0.025f) * head);
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Eyes, Box(0.045f, 0.06f, 0.03f, -0.062f, 0.015f, 0.138f) * head);
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Eyes, Box(0.045f, 0.06f, 0.03f, 0.062f, 0.015f, 0.138f) * head);
        return n;
    }

    /// <summary>Pieces a person seen from afar is drawn with (see <see cref="BuildFar"/>).</summary>
    public const int FarPieceCount = 7;

    /// <summary>
    /// The same pose in seven boxes, for a person too far away for knees, hands, shoes and eyes to
    /// show (a few pixels each): each leg one box swinging at the hip, each arm one box swinging at
    /// the shoulder, the torso, the head and the hair on top. Returns the count.
    /// </summary>
    public static int BuildFar(in CharacterPose pose, Span<RigPiece> pieces)
    {
        var n = 0;
        var drop = pose.BodyDrop * (HipHeight - SeatHeight);
        var hips = Matrix4x4.CreateTranslation(0f, HipHeight - drop + pose.BodyLift, 0f);
        const float Leg = ThighLength + ShinLength;
        foreach (var (x, hip) in (ReadOnlySpan<(float, float)>)[(-0.11f, pose.LeftHip), (0.11f, pose.RightHip)])
        {
            var thigh = Pitch(hip) * Matrix4x4.CreateTranslation(x, 0f, 0f) * hips;
            pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Pants, Box(0.16f, Leg + 0.06f, 0.17f, 0f, -Leg / 2f, 0.01f) * thigh);
        }

        var torso = Pitch(pose.TorsoLean) * hips;
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Clothes, Box(0.4f, 0.62f, 0.25f, 0f, 0.28f, 0f) * torso);
        var shoulderY = ShoulderHeight - HipHeight;
        foreach (var (side, swing, raise) in (ReadOnlySpan<(float, float, float)>)[(-1f, pose.LeftShoulder, pose.LeftShoulderRaise), (1f, pose.RightShoulder, pose.RightShoulderRaise)])
        {
            var upper = Pitch(swing) * Matrix4x4.CreateRotationZ(side * raise * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(side * 0.25f, shoulderY, 0f) * torso;
            pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Clothes, Box(0.12f, ArmLength + 0.06f, 0.12f, 0f, -ArmLength / 2f, 0f) * upper);
        }

        var neck = Matrix4x4.CreateTranslation(0f, shoulderY + 0.04f, 0f) * torso;
        var head = Yaw(pose.HeadYaw) * Pitch(pose.HeadPitch) * Matrix4x4.CreateTranslation(0f, HeadCentre - ShoulderHeight - 0.04f, 0f) * neck;
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Skin, Box(0.25f, 0.28f, 0.26f, 0f, 0f, 0f) * head);
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Hair, Box(0.28f, 0.12f, 0.29f, 0f, 0.12f, -0.02f) * head);
        return n;
    }

    private static void Leg(Span<RigPiece> pieces, ref int n, float x, float hip, float knee, in Matrix4x4 hips)
    {
        var thigh = Pitch(hip) * Matrix4x4.CreateTranslation(x, 0f, 0f) * hips;
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Pants, Box(0.17f, ThighLength + 0.08f, 0.17f, 0f, -ThighLength / 2f, 0f) * thigh);
        var shin = Pitch(-knee) * Matrix4x4.CreateTranslation(0f, -ThighLength, 0f) * thigh;
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Pants, Box(0.15f, ShinLength + 0.06f, 0.15f, 0f, -ShinLength / 2f, 0f) * shin);
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Shoes, Box(0.15f, 0.08f, 0.26f, 0f, -ShinLength - 0.02f, 0.05f) * shin);
    }

    private static void Arm(Span<RigPiece> pieces, ref int n, float side, float swing, float raise, float elbow, in Matrix4x4 shoulder)
    {
        // Raising turns about the forward axis, outward on either side; swinging turns about X.
        var upper = Pitch(swing) * Matrix4x4.CreateRotationZ(side * raise * MathUtil.Deg2Rad) * shoulder;
        var upperLength = ArmLength * 0.5f;
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Clothes, Box(0.13f, upperLength + 0.1f, 0.13f, 0f, -upperLength / 2f, 0f) * upper);
        var fore = Pitch(elbow) * Matrix4x4.CreateTranslation(0f, -upperLength, 0f) * upper;
        pieces[n++] = new RigPiece(PrimitiveMesh.Box, CharacterPart.Skin, Box(0.11f, upperLength + 0.06f, 0.11f, 0f, -upperLength / 2f, 0f) * fore);
    }

    // Turns a limb hanging along -Y so its far end moves toward +Z for positive degrees.
    private static Matrix4x4 Pitch(float degrees) => Matrix4x4.CreateRotationX(-degrees * MathUtil.Deg2Rad);

    // Turns +Z toward +X for positive degrees, like the transform's yaw.
    private static Matrix4x4 Yaw(float degrees) => Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));

    private static Matrix4x4 Box(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
}
