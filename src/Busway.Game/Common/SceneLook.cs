using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Common;

/// <summary>The engine-wide look a scene sets (sky, fog, ambient light, shadows), taken and put back as one value.</summary>
internal sealed record SceneLook(
    SkyMode Sky,
    Color SkyTop,
    Color SkyHorizon,
    float FogDensity,
    Color FogColor,
    Color AmbientSky,
    Color AmbientGround,
    float AmbientIntensity,
    float ShadowStrength,
    float ShadowPlaneHeight)
{
    /// <summary>A bright afternoon over a small square: light fog, warm ground bounce.</summary>
    public static SceneLook Puzzle { get; } = new(
        SkyMode.Normal,
        new Color(0.36f, 0.6f, 0.92f),
        new Color(0.83f, 0.9f, 0.98f),
        0.012f,
        new Color(0.83f, 0.9f, 0.98f),
        new Color(0.66f, 0.71f, 0.8f),
        new Color(0.45f, 0.41f, 0.35f),
        0.95f,
        0.42f,
        -0.05f);

    public static SceneLook Capture(RenderSettings r) => new(
        r.Sky, r.SkyTopColor, r.SkyHorizonColor, r.FogDensity, r.FogColor, r.AmbientSkyColor, r.AmbientGroundColor, r.AmbientIntensity, r.ShadowStrength, r.ShadowPlaneHeight);

    public void Apply(RenderSettings r)
    {
        r.Sky = Sky;
        r.SkyTopColor = SkyTop;
        r.SkyHorizonColor = SkyHorizon;
        r.FogDensity = FogDensity;
        r.FogColor = FogColor;
        r.AmbientSkyColor = AmbientSky;
        r.AmbientGroundColor = AmbientGround;
        r.AmbientIntensity = AmbientIntensity;
        r.ShadowStrength = ShadowStrength;
        r.ShadowPlaneHeight = ShadowPlaneHeight;
    }
}
