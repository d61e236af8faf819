using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// A light of the scene. The window lights every surface with the strongest live directional
/// light (shining along the object's forward axis) plus the scene's ambient light.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
