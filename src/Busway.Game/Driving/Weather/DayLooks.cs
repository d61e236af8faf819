using Busway.Game.City;
using Busway.Platform.Mathematics;

namespace Busway.Game.Driving.Weather;

/// <summary>The look of each time of day, clear and in the rain.</summary>
public static class DayLooks
{
    /// <summary>The fog of rain, as thick as the rain after a mission brings.</summary>
    public const float RainFogDensity = 0.009f;

    /// <summary>The sun's intensity under rain clouds, as the rain after a mission sets it.</summary>
    public const float RainSunIntensity = 0.5f;

    /// <summary>A low sun from the east, warm light and a peach horizon.</summary>
    public static DayLook Morning { get; } = new(
        20f, 70f, new Color(1f, 0.86f, 0.68f),
        new Color(0.4f, 0.6f, 0.86f), new Color(0.97f, 0.85f, 0.72f), new Color(0.92f, 0.86f, 0.8f),
        new Color(0.6f, 0.62f, 0.72f), new Color(0.42f, 0.37f, 0.32f), 0.8f);

    /// <summary>The clear day every city had before they had hours of their own.</summary>
    public static DayLook Noon { get; } = new(
        50f, -35f, new Color(1f, 0.95f, 0.84f),
        new Color(0.3f, 0.55f, 0.9f), new Color(0.8f, 0.87f, 0.95f), new Color(0.8f, 0.87f, 0.95f),
        new Color(0.58f, 0.64f, 0.75f), new Color(0.4f, 0.36f, 0.3f), 0.85f);

    /// <summary>The sun down in the west, orange and weak; a violet sky above a glowing horizon.</summary>
    public static DayLook Dusk { get; } = new(
        8f, -110f, new Color(0.95f, 0.55f, 0.32f),
        new Color(0.18f, 0.2f, 0.4f), new Color(0.93f, 0.52f, 0.34f), new Color(0.5f, 0.38f, 0.4f),
        new Color(0.38f, 0.36f, 0.5f), new Color(0.26f, 0.21f, 0.2f), 0.7f);

    /// <summary>A pale moon high up, a near-black sky and dim blue ambient light: the lamps do the rest.</summary>
    public static DayLook Night { get; } = new(
        45f, 30f, new Color(0.16f, 0.19f, 0.28f),
        new Color(0.01f, 0.015f, 0.05f), new Color(0.05f, 0.07f, 0.13f), new Color(0.04f, 0.05f, 0.09f),
        new Color(0.15f, 0.18f, 0.28f), new Color(0.06f, 0.06f, 0.08f), 0.75f);

    public static DayLook For(TimeOfDay time, bool rain)
    {
        var clear = time switch
        {
            TimeOfDay.Morning => Morning,
            TimeOfDay.Dusk => Dusk,
            TimeOfDay.Night => Night,
            _ => Noon,
        };
        return rain ? Rainy(clear) : clear;
    }

    /// <summary>
    /// The same hour under rain clouds: the sky and fog greyed and darkened, the sun and the
    /// ambient light weaker. Rain at night stays night, only duller.
    /// </summary>
    public static DayLook Rainy(DayLook clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        var top = Overcast(clear.SkyTop, 0.8f, 0.72f);
        var horizon = Overcast(clear.SkyHorizon, 0.75f, 0.72f);
        return clear with
        {
            Sun = Scale(clear.Sun, 0.75f),
            SkyTop = top,
            SkyHorizon = horizon,
            Fog = horizon,
            AmbientSky = Overcast(clear.AmbientSky, 0.5f, 0.9f),
            AmbientIntensity = clear.AmbientIntensity * 0.9f,
        };
    }

    private static Color Overcast(Color c, float grey, float dark)
    {
        var lum = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        return Scale(Color.Lerp(c, new Color(lum, lum, lum * 1.04f), grey), dark);
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
