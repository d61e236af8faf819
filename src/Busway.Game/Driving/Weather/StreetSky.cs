using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Weather;

/// <summary>
/// The driving scene's sky: the city's time of day set on the sun, the sky, the fog and the
/// ambient light when the scene is built, the street lights on at dusk and night, and the rain,
/// from the start where the city has it or from when the game brings it (<see cref="BeginRain"/>):
/// a greyer, darker sky for the hour, a wet, darker road that mirrors the lamps, drops falling
/// round the camera and on the cab's glass. The falling rain is shown only while the driving
/// camera is, so a mission played in between stays dry.
/// </summary>
public sealed class StreetSky : Behaviour
{
    public const string ObjectName = "Street Sky";

    public required CitySky Sky { get; init; }

    public Light? Sun { get; init; }

    /// <summary>The driving camera: rain falls while it is shown.</summary>
    public SceneObject? Camera { get; init; }

    public CityInstance? City { get; init; }

    /// <summary>Whether it rains (from the start, or since the game brought the rain).</summary>
    public bool Raining { get; private set; }

    /// <summary>The look now: the hour's, clear or rainy.</summary>
    public DayLook Look => DayLooks.For(Sky.Time, Raining);

    /// <summary>The driving scene's sky, if it has one.</summary>
    public static StreetSky? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindObjectsOfType<StreetSky>().FirstOrDefault();
    }

    /// <summary>Sets the city's hour on the scene, its lights and, if the city has it, its rain.</summary>
    public static StreetSky Install(Engine engine, CityInstance city, BusController bus, SceneObject camera, Light? sun)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(city);
        var sky = engine.Create(ObjectName).AddComponent(new StreetSky { Sky = city.Level.Sky, Sun = sun, Camera = camera, City = city });
        sky.Look.Apply(engine.Render, sun);
        if (city.Level.Sky.LightsOn)
        {
            StreetLights.SwitchOn(engine, city, bus, city.Level.Sky.Time);
        }

        camera.AddComponent(new WindscreenWeather { Bus = bus });
        if (city.Level.Sky.Rain)
        {
            sky.BeginRain();
        }

        return sky;
    }

    /// <summary>Rain from now on: the hour's rainy sky, the rain's fog, a dimmer sun, a wet road, drops falling. Raining already, nothing changes.</summary>
    public void BeginRain()
    {
        if (Raining)
        {
            return;
        }

        Raining = true;
        var render = Engine.Render;
        render.Sky = SkyMode.Rainy;
        Look.Apply(render, Sun);
        render.Rain = 1f;
        render.Wetness = 1f;
        render.FogDensity = DayLooks.RainFogDensity;
        if (Sun is not null)
        {
            Sun.Intensity = MathF.Min(Sun.Intensity, DayLooks.RainSunIntensity);
        }

        if (City is not null)
        {
            Wet(City.Root.Transform);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Raining)
        {
            Engine.Render.Rain = Camera is null || Camera.ActiveInHierarchy ? 1f : 0f;
        }
    }

    // The next scene starts dry: the menus and the next city set the rest of the look themselves.
    protected override void OnDestroy()
    {
        Engine.Render.Rain = 0f;
        Engine.Render.Wetness = 0f;
        Engine.Render.Windscreen.Shown = false;
    }

    /// <summary>Wet asphalt and paving are darker.</summary>
    private static void Wet(Transform city)
    {
        foreach (var m in StreetLights.Materials(city))
        {
            var k = m.Name switch
            {
                "Asphalt" => 0.6f,
                "Paving" or "Kerb" => 0.8f,
                _ => 1f,
            };
            if (k < 1f)
            {
                var c = m.MainColor;
                m.MainColor = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
        }
    }

    /// <summary>
    /// Where the nearest lit lamps' pools are on the screen, each with the ground halfway to
    /// the next lamp's pool along the same kerb (what lies between two lamps), in pixels from the top left: what a
    /// look at the picture checks the lighting against. Only pairs in front of the camera.
    /// </summary>
    private JsonArray LampPools()
    {
        var list = new JsonArray();
        if (Engine.Cameras.Main is not { } camera)
        {
            return list;
        }

        // Each pool with the way its lamp faces: the next lamp along the same kerb faces the same way.
        var pools = new List<(Vector3 At, Vector3 Facing)>();
        foreach (var l in Engine.Render.Lights)
        {
            if (l.SceneObject.Name == StreetLights.LampLightName)
            {
                pools.Add((l.Transform.Position - new Vector3(0f, l.Height, 0f), l.Transform.Forward));
            }
        }

        var eye = camera.Transform.Position;
        foreach (var (pool, facing) in pools.Where(p => Vector3.Distance(p.At, eye) < 45f).OrderBy(p => Vector3.Distance(p.At, eye)).Take(8))
        {
            var along = pools.Where(p => p.At != pool && Vector3.Dot(p.Facing, facing) > 0.9f && Vector3.Distance(p.At, pool) < 35f).OrderBy(p => Vector3.Distance(p.At, pool)).ToList();
            if (along.Count == 0)
            {
                continue;
            }

            var at = camera.WorldToScreenPoint(pool);
            var between = camera.WorldToScreenPoint((pool + along[0].At) / 2f);
            if (at.Z > 1f && between.Z > 1f)
            {
                list.Add((JsonNode)new JsonObject
                {
                    ["pool"] = new JsonArray(Math.Round(at.X), Math.Round(at.Y)),
                    ["between"] = new JsonArray(Math.Round(between.X), Math.Round(between.Y)),
                });
            }
        }

        return list;
    }

    /// <summary>The <c>sky</c> of the dump's driving section: the hour, the rain and the lights that are on.</summary>
    public JsonObject Dump()
    {
        var lamps = 0;
        var beams = 0;
        var roadSide = 0;
        foreach (var l in Engine.Render.Lights)
        {
            switch (l.SceneObject.Name)
            {
                case StreetLights.LampLightName:
                    lamps++;
                    break;
                case StreetLights.HeadlightBeamName:
                    beams++;
                    break;
                default:
                    roadSide += l.Type == LightType.Directional ? 0 : 1;
                    break;
            }
        }

        return new JsonObject
        {
            ["time"] = Sky.Time.ToString().ToLowerInvariant(),
            ["raining"] = Raining,
            ["rainFalling"] = Engine.Render.Rain > 0f,
            ["wetness"] = Engine.Render.Wetness,
            ["streetLamps"] = lamps,
            ["headlights"] = beams,
            ["otherLights"] = roadSide,
            ["lampPools"] = LampPools(),
            ["windscreen"] = new JsonObject
            {
                ["shown"] = Engine.Render.Windscreen.Shown,
                ["rain"] = Engine.Render.Windscreen.Rain,
                ["wiperSweep"] = Math.Round(Engine.Render.Windscreen.WiperSweep, 3),
            },
        };
    }
}
