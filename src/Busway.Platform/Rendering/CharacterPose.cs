namespace Busway.Platform.Rendering;

/// <summary>
/// Joint angles of a person, in degrees, as the procedural animation produces them. Swings are
/// "forward positive": a positive hip or shoulder swing carries the foot or hand toward the
/// character's +Z; a positive shoulder raise lifts the arm sideways, away from the body; a
/// positive knee or elbow bend folds the lower limb back or the forearm forward.
/// </summary>
public readonly record struct CharacterPose(
    float LeftHip,
    float RightHip,
    float LeftKnee,
    float RightKnee,
    float LeftShoulder,
    float RightShoulder,
    float LeftShoulderRaise,
    float RightShoulderRaise,
    float LeftElbow,
    float RightElbow,
    float TorsoLean,
    float HeadPitch,
    float HeadYaw,
    float BodyLift,
    float BodyDrop)
{
    public static CharacterPose Rest => default;

    /// <summary>Strides (a step of each foot) the walk makes per second at rate 1.</summary>
    public const float WalkCyclesPerSecond = 1.7f;

    public static CharacterPose Lerp(in CharacterPose a, in CharacterPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CharacterPose(
            L(a.LeftHip, b.LeftHip, t),
            L(a.RightHip, b.RightHip, t),
            L(a.LeftKnee, b.LeftKnee, t),
            L(a.RightKnee, b.RightKnee, t),
            L(a.LeftShoulder, b.LeftShoulder, t),
            L(a.RightShoulder, b.RightShoulder, t),
            L(a.LeftShoulderRaise, b.LeftShoulderRaise, t),
            L(a.RightShoulderRaise, b.RightShoulderRaise, t),
            L(a.LeftElbow, b.LeftElbow, t),
            L(a.RightElbow, b.RightElbow, t),
            L(a.TorsoLean, b.TorsoLean, t),
            L(a.HeadPitch, b.HeadPitch, t),
            L(a.HeadYaw, b.HeadYaw, t),
            L(a.BodyLift, b.BodyLift, t),
            L(a.BodyDrop, b.BodyDrop, t));
    }

    /// <summary>
    /// The pose of a named animation state at <paramref name="time"/> seconds into it. Unknown
    /// state names stand still in the rest pose. <paramref name="rate"/> speeds the cycles up
    /// (a faster walk).
    /// </summary>
    public static CharacterPose Evaluate(string state, float time, float rate = 1f)
    {
        var t = time * rate;
        return state switch
        {
            AnimatorStates.Walk => Walk(t),
            AnimatorStates.Sit => Seated(t, drive: false),
            AnimatorStates.Drive => Seated(t, drive: true),
            AnimatorStates.Wave => Wave(t),
            AnimatorStates.Talk => Talk(t),
            AnimatorStates.Cheer => Cheer(t),
            AnimatorStates.Idle => Idle(t),
            _ => Rest,
        };
    }

    private const float Tau = MathF.PI * 2f;

    private static CharacterPose Walk(float t)
    {
        var s = MathF.Sin(t * Tau * WalkCyclesPerSecond);
        var c = MathF.Cos(t * Tau * WalkCyclesPerSecond);

        // A knee folds while its leg swings through behind the body.
        return new CharacterPose(
            LeftHip: 28f * s,
            RightHip: -28f * s,
            LeftKnee: 8f + (40f * MathF.Max(0f, -c)),
            RightKnee: 8f + (40f * MathF.Max(0f, c)),
            LeftShoulder: -24f * s,
            RightShoulder: 24f * s,
            LeftShoulderRaise: 6f,
            RightShoulderRaise: 6f,
            LeftElbow: 18f,
            RightElbow: 18f,
            TorsoLean: 4f,
            HeadPitch: 2f,
            HeadYaw: 0f,
            BodyLift: 0.035f * MathF.Abs(c),
            BodyDrop: 0f);
    }

    /// <summary>Seated: breathing and glancing round, or (driving) hands on the wheel, steering a little.</summary>
    private static CharacterPose Seated(float t, bool drive)
    {
        var breathe = MathF.Sin(t * Tau * 0.25f);
        var steer = drive ? 6f * MathF.Sin(t * Tau * 0.3f) : 0f;
        return new CharacterPose(
            LeftHip: 88f,
            RightHip: 88f,
            LeftKnee: 88f,
            RightKnee: 88f,
            LeftShoulder: drive ? 55f + steer : 28f,
            RightShoulder: drive ? 55f - steer : 28f,
            LeftShoulderRaise: 8f,
            RightShoulderRaise: 8f,
            LeftElbow: drive ? 30f : 50f,
            RightElbow: drive ? 30f : 50f,
            TorsoLean: -4f,
            HeadPitch: 3f * breathe,
            HeadYaw: drive ? 0f : 12f * MathF.Sin(t * Tau * 0.11f),
            BodyLift: 0.006f * breathe,
            BodyDrop: 1f);
    }

    private static CharacterPose Wave(float t)
    {
        var w = MathF.Sin(t * Tau * 2.2f);
        return new CharacterPose(
            LeftHip: 0f,
            RightHip: 0f,
            LeftKnee: 2f,
            RightKnee: 2f,
            LeftShoulder: 0f,
            RightShoulder: 10f,
            LeftShoulderRaise: 6f,
            RightShoulderRaise: 150f + (18f * w),
            LeftElbow: 8f,
            RightElbow: 20f + (15f * w),
            TorsoLean: -2f,
            HeadPitch: -6f,
            HeadYaw: 8f,
            BodyLift: 0.01f * MathF.Abs(w),
            BodyDrop: 0f);
    }

    private static CharacterPose Talk(float t)
    {
        var g = MathF.Sin(t * Tau * 0.9f);
        var h = MathF.Sin((t * Tau * 1.3f) + 1f);
        return new CharacterPose(
            LeftHip: 0f,
            RightHip: 0f,
            LeftKnee: 3f,
            RightKnee: 3f,
            LeftShoulder: 22f + (14f * g),
            RightShoulder: 26f + (14f * h),
            LeftShoulderRaise: 10f + (6f * h),
            RightShoulderRaise: 10f + (6f * g),
            LeftElbow: 55f + (20f * h),
            RightElbow: 55f + (20f * g),
            TorsoLean: 3f * g,
            HeadPitch: 6f * MathF.Sin(t * Tau * 2.1f),
            HeadYaw: 10f * MathF.Sin(t * Tau * 0.4f),
            BodyLift: 0f,
            BodyDrop: 0f);
    }

    private static CharacterPose Cheer(float t)
    {
        var j = MathF.Abs(MathF.Sin(t * Tau * 1.6f));
        return new CharacterPose(
            LeftHip: 6f * j,
            RightHip: 6f * j,
            LeftKnee: 20f * (1f - j),
            RightKnee: 20f * (1f - j),
            LeftShoulder: 10f,
            RightShoulder: 10f,
            LeftShoulderRaise: 155f + (10f * j),
            RightShoulderRaise: 155f + (10f * j),
            LeftElbow: 10f,
            RightElbow: 10f,
            TorsoLean: -3f,
            HeadPitch: -12f,
            HeadYaw: 0f,
            BodyLift: 0.12f * j,
            BodyDrop: 0f);
    }

    private static CharacterPose Idle(float t)
    {
        var breathe = MathF.Sin(t * Tau * 0.3f);
        return new CharacterPose(
            LeftHip: 0f,
            RightHip: 0f,
            LeftKnee: 2f,
            RightKnee: 2f,
            LeftShoulder: 3f * breathe,
            RightShoulder: -3f * breathe,
            LeftShoulderRaise: 5f + (1.5f * breathe),
            RightShoulderRaise: 5f + (1.5f * breathe),
            LeftElbow: 10f,
            RightElbow: 10f,
            TorsoLean: 0f,
            HeadPitch: 2f * breathe,
            HeadYaw: 14f * MathF.Sin(t * Tau * 0.07f),
            BodyLift: 0.008f * breathe,
            BodyDrop: 0f);
    }

    private static float L(float a, float b, float t) => a + ((b - a) * t);
}
