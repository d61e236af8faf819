using System.Numerics;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// People far enough away drawn as one picture each instead of fifteen pieces: the host renders
/// the rig once per walk frame and view direction into an atlas of cells (storing each pixel's
/// body part and facet normal, not its colour), and a far person becomes a single quad facing
/// the camera that looks up their cell and is coloured and lit per pixel like the pieces would
/// be. A software rasteriser pays for every triangle it is handed, and a crowd is mostly far
/// people; two triangles replace some thirty to a hundred.
/// </summary>
public static class PersonImpostors
{
    /// <summary>View directions around a person, one cell each per frame.</summary>
    public const int Directions = 32;

    /// <summary>Frames of the walk cycle (one stride of each foot).</summary>
    public const int WalkFrames = 32;

    /// <summary>Frames in all: standing (0), then the walk cycle.</summary>
    public const int Frames = WalkFrames + 1;

    public const int CellCount = Frames * Directions;

    /// <summary>Width and height (person units) of the view a cell holds, centred on <see cref="CentreHeight"/>.</summary>
    public const float Width = 1.2f;

    public const float Height = 2.0f;

    /// <summary>Height above the feet of the cell's centre (and of the quad's).</summary>
    public const float CentreHeight = 0.9f;

    /// <summary>How far (degrees) the cells' view looks down on the person: about what the driving camera does at that range.</summary>
    public const float Pitch = 12f;

    /// <summary>
    /// Steepest (and shallowest) view down on a person the cells pass for, in degrees: from an
    /// orbit camera raised higher the tops of heads and shoulders would be missing, and the person
    /// is drawn in pieces instead.
    /// </summary>
    public const float MaxPitch = 26f;

    public const float MinPitch = -6f;

    /// <summary>Outline shell width the cells are rendered with (the walkers' own).</summary>
    public const float OutlineWidth = 0.018f;

    /// <summary>
    /// From this far from a 60° camera (units, for a person of normal size) on, a standing or
    /// walking person may be drawn from the atlas: some 68 pixels tall at 720 lines, where one cell
    /// texel is about one screen pixel. Scaled by the view's angle like
    /// <see cref="SceneDrawList.FarPersonDistance"/> (25 units under a 40° view, beyond the
    /// puzzle's farthest passenger, whose camera also looks down too steeply for the cells).
    /// </summary>
    public const float Distance = 16f;

    /// <summary>Part code of a cell pixel belonging to the outline rim.</summary>
    public const int OutlinePart = 7;

    // Each cell's bounds are worked out the first time a person is drawn from it (some
    // microseconds; all of them at once would hold up a frame by tens of milliseconds).
    private static readonly (float X, float Y)[] Bounds = new (float, float)[CellCount];
    private static readonly bool[] Bounded = new bool[CellCount];

    /// <summary>
    /// The cells' camera in the mirrored (GL) frame: looking along the game's +Z and down by
    /// <see cref="Pitch"/> at the cell's centre. Seen by it, a person at the origin turned by
    /// <see cref="YawOf"/> is what their cell holds.
    /// </summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) CellCamera()
    {
        var pitch = Pitch * MathUtil.Deg2Rad;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var target = new Vector3(0f, CentreHeight, 0f);
        return (DrawMath.Mirror(target - (forward * 10f)), DrawMath.Mirror(target), DrawMath.Mirror(new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch))));
    }

    /// <summary>
    /// The part of cell <paramref name="cell"/> the person covers, as two packed pairs of
    /// 256ths of the cell (left + 256·right, bottom + 256·top): the quad is cut to it, so the
    /// empty corners of a cell cost no shading.
    /// </summary>
    public static (float X, float Y) BoundsOf(int cell)
    {
        if (!Volatile.Read(ref Bounded[cell]))
        {
            Bounds[cell] = BuildBounds(cell);
            Volatile.Write(ref Bounded[cell], true);
        }

        return Bounds[cell];
    }

    private static (float X, float Y) BuildBounds(int cell)
    {
        var (eye, target, up) = CellCamera();
        var back = Vector3.Normalize(eye - target);
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var top = Vector3.Cross(back, right);
        Span<RigPiece> rig = stackalloc RigPiece[CharacterRig.PieceCount];
        var root = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(cell % Directions) * MathUtil.Deg2Rad));
        var n = CharacterRig.Build(PoseOf(cell / Directions), rig);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (var k = 0; k < n; k++)
        {
            var world = SceneDrawList.OutlineShell(rig[k].Local * root, OutlineWidth);
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var p = DrawMath.Mirror(Vector3.Transform(local, world)) - target;
                var x = Vector3.Dot(p, right);
                var y = Vector3.Dot(p, top);
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x);
                y0 = MathF.Min(y0, y);
                y1 = MathF.Max(y1, y);
            }
        }

        // In 256ths of the cell, a step out on every side (a texel or so).
        static float Low(float v, float size) => Math.Clamp(MathF.Floor(((v / size) + 0.5f) * 256f) - 2f, 0f, 255f);
        static float High(float v, float size) => Math.Clamp(MathF.Ceiling(((v / size) + 0.5f) * 256f) + 2f, 0f, 255f);
        return (Low(x0, Width) + (256f * High(x1, Width)), Low(y0, Height) + (256f * High(y1, Height)));
    }

    /// <summary>
    /// The frame <paramref name="animator"/> shows now, if the atlas has it: standing (idle) or a
    /// walk frame, not while a cross-fade blends two states. Without an animator a person stands.
    /// </summary>
    public static bool TryFrame(Animator? animator, out int frame)
    {
        frame = 0;
        if (animator is null || !animator.IsActiveAndEnabled)
        {
            return true;
        }

        if (animator.IsBlending)
        {
            return false;
        }

        switch (animator.CurrentState)
        {
            case AnimatorStates.Idle:
                return true;
            case AnimatorStates.Walk:
                var strides = animator.CycleTime * CharacterPose.WalkCyclesPerSecond;
                var phase = strides - MathF.Floor(strides);
                frame = 1 + ((int)MathF.Round(phase * WalkFrames) % WalkFrames);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether an eye at <paramref name="eye"/> looks at a cell centre at <paramref name="centre"/> within the pitches the cells pass for.</summary>
    public static bool SeenLevel(Vector3 eye, Vector3 centre)
    {
        var d = eye - centre;
        var level = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        return d.Y <= level * MaxSlope && d.Y >= level * MinSlope;
    }

    private static readonly float MaxSlope = MathF.Tan(MaxPitch * MathUtil.Deg2Rad);
    private static readonly float MinSlope = MathF.Tan(MinPitch * MathUtil.Deg2Rad);

    /// <summary>The pose cell frame <paramref name="frame"/> is rendered in.</summary>
    public static CharacterPose PoseOf(int frame) => frame <= 0
        ? CharacterPose.Evaluate(AnimatorStates.Idle, 0f)
        : CharacterPose.Evaluate(AnimatorStates.Walk, (frame - 1) / (float)WalkFrames / CharacterPose.WalkCyclesPerSecond);

    /// <summary>
    /// The direction cell for a person facing <paramref name="facing"/> seen from
    /// <paramref name="eye"/> at <paramref name="at"/> (game frame): 0 when their back is to the
    /// eye, counting the way their yaw turns.
    /// </summary>
    public static int Direction(Vector3 facing, Vector3 at, Vector3 eye)
    {
        var look = at - eye;
        var relative = MathF.Atan2(facing.X, facing.Z) - MathF.Atan2(look.X, look.Z);
        var steps = relative / MathF.Tau * Directions;
        var d = (int)MathF.Round(steps) % Directions;
        return d < 0 ? d + Directions : d;
    }

    /// <summary>The yaw (degrees) a cell of direction <paramref name="direction"/> turns the person by, seen by a camera looking along +Z.</summary>
    public static float YawOf(int direction) => direction * 360f / Directions;

    /// <summary>A colour as one float the shader can take apart exactly (8 bits a channel).</summary>
    public static float PackRgb(Color c)
    {
        static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.R) * 65536) + (B(c.G) * 256) + B(c.B);
    }

    /// <summary>
    /// One far person as the impostor shader reads it (a 4×4 of floats whose GL columns are:
    /// centre and cell; half width, half height, whether the rim shows and the covered columns;
    /// skin, hair, clothes, trousers; shoes, eyes, rim colour and the covered rows).
    /// <paramref name="glCentre"/> is in the mirrored frame.
    /// </summary>
    public static Matrix4x4 Pack(Vector3 glCentre, int cell, float halfWidth, float halfHeight, CharacterRenderer c)
    {
        var clothes = c.SharedMaterial;
        var (columns, rows) = BoundsOf(cell);
        return new Matrix4x4(
            glCentre.X, halfWidth, PackRgb(c.SkinColor), PackRgb(c.ShoeColor),
            glCentre.Y, halfHeight, PackRgb(c.HairColor), PackRgb(c.EyeColor),
            glCentre.Z, clothes.HasOutline ? 1f : 0f, PackRgb(clothes.MainColor), PackRgb(clothes.OutlineColor),
            cell, columns, PackRgb(c.PantsColor), rows);
    }
}
