using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// A light of the scene. The window lights every surface with the strongest live directional
/// light (shining along the object's forward axis) plus the scene's ambient light; point and
/// spot lights light the ground under and ahead of them (see <see cref="LightPools"/>).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Point: the radius of the pool it lights; spot: how far ahead its beam reaches the ground.</summary>
    public float Range { get; set; } = 6f;

    /// <summary>How far below the light the ground it lights lies (along its own up axis for a spot).</summary>
    public float Height { get; set; } = 5f;

    /// <summary>A spot's full beam width in degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    /// <summary>
    /// Which way is up for the ground under a point light (level by default): its pool is laid in
    /// that plane, so on a grade it lies on the road instead of half under it and half in the air.
    /// </summary>
    public Vector3 GroundNormal { get; set; } = Vector3.UnitY;

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
