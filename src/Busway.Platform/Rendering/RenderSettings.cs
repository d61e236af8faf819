namespace Busway.Platform.Rendering;

/// <summary>Scene-wide look: fog, ambient light, sky. Scene builders set it; the window draws it.</summary>
public sealed class RenderSettings
{
    public float FogDensity { get; set; }

    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
}
