using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's +Z. The projection maths here is what taps
/// and drawing both use, so a tapped pixel and a drawn pixel always agree.
/// </summary>
public sealed class Camera : Component
{
    private int _drawInterval = 1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Higher depth draws later (on top) and wins as main camera.</summary>
    public float Depth { get; set; }

    public Color Background { get; set; } = new(0.53f, 0.74f, 0.92f);

    /// <summary>Screen size the maths uses; the engine's screen unless a test sets one.</summary>
    public ScreenInfo Screen => Engine.Screen;

    /// <summary>
    /// The picture this camera draws into instead of the window (a mirror's view), or null for a
    /// camera that draws the window. A camera with a picture is never the main camera.
    /// </summary>
    public RenderTarget? Target { get; set; }

    /// <summary>With a <see cref="Target"/>: the picture is drawn afresh every this many frames (two: every other one).</summary>
    public int DrawInterval
    {
        get => _drawInterval;
        set => _drawInterval = Math.Max(1, value);
    }

    /// <summary>With a <see cref="DrawInterval"/> above one: which of its frames this camera draws in (frame count modulo the interval).</summary>
    public int DrawPhase { get; set; }

    /// <summary>Width over height of what the camera draws: its picture's, or the screen's.</summary>
    public float Aspect => Target?.Aspect ?? Screen.Aspect;

    /// <summary>Whether a camera with a picture draws it in frame <paramref name="frame"/>.</summary>
    public bool DrawsInFrame(long frame) => ((frame % DrawInterval) + DrawInterval) % DrawInterval == ((DrawPhase % DrawInterval) + DrawInterval) % DrawInterval;

    protected internal override void OnEnable() => Engine.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Cameras.Remove(this);

    /// <summary>Screen pixels (from the top left) and the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var z = local.Z;
        if (MathF.Abs(z) < 1e-6f)
        {
            z = 1e-6f;
        }

        var ndcX = local.X / (z * tan * Screen.Aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var ndcX = (screen.X / Screen.Width * 2f) - 1f;
        var ndcY = 1f - (screen.Y / Screen.Height * 2f);
        var dirLocal = Vector3.Normalize(new Vector3(ndcX * tan * Screen.Aspect, ndcY * tan, 1f));
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(dirLocal, rot);
        var origin = Transform.Position + (dir * (NearClip / dirLocal.Z));
        return new Ray(origin, dir);
    }
}
