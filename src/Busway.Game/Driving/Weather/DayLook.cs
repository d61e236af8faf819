using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Weather;

/// <summary>
/// How the street looks at one hour in one weather: where the sun stands (pitch down from level
/// and yaw, degrees) and its colour, the sky's two colours, the fog's colour, and the ambient
/// light. The sun's brightness lives in its colour, so the rain's dimming of its intensity
/// works alike at any hour.
/// </summary>
public sealed record DayLook(
    float SunPitch,
    float SunYaw,
    Color Sun,
    Color SkyTop,
    Color SkyHorizon,
    Color Fog,
    Color AmbientSky,
    Color AmbientGround,
    float AmbientIntensity)
{
    /// <summary>Sets the sky, fog colour and ambient light; the sun's pose and colour go on <paramref name="sun"/> if there is one.</summary>
    public void Apply(RenderSettings render, Light? sun)
    {
        ArgumentNullException.ThrowIfNull(render);
        render.SkyTopColor = SkyTop;
        render.SkyHorizonColor = SkyHorizon;
        render.FogColor = Fog;
        render.AmbientSkyColor = AmbientSky;
        render.AmbientGroundColor = AmbientGround;
        render.AmbientIntensity = AmbientIntensity;
        if (sun is not null)
        {
            sun.Transform.Rotation = MathUtil.FromEulerDegrees(SunPitch, SunYaw, 0f);
            sun.Color = Sun;
        }
    }
}
