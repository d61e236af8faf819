using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Weather;

/// <summary>
/// The lights that come on after dark: a pool of lamp light under every street lamp's head, the
/// lamp heads and the lit windows glowing, the dark windows darker, and the bus's two headlights
/// throwing their beams ahead. The city's lamps and windows are found by the names the city
/// builder gives them ("Lamp Head", and the materials "Lamp", "Window", "Lit Window", "Shop Window").
/// </summary>
public static class StreetLights
{
    public const string LampLightName = "Lamp Light";
    public const string HeadlightBeamName = "Headlight Beam";

    private static readonly Color LampLight = new(1f, 0.8f, 0.5f);
    private static readonly Color HeadlightLight = new(1f, 0.95f, 0.82f);

    /// <summary>Switches the city's and the bus's lights on for <paramref name="time"/> (dusk: a little weaker than night).</summary>
    public static void SwitchOn(Engine engine, CityInstance city, BusController? bus, TimeOfDay time)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(city);
        var strength = time == TimeOfDay.Night ? 1f : 0.7f;
        var heads = new List<MeshRenderer>();
        var terrain = CityTerrain.Of(city.Level);
        Collect(city.Root.Transform, "Lamp Head", heads);
        var materials = new HashSet<Material>();
        foreach (var head in heads)
        {
            // Beside the head, on the prop itself: the head's own scale would squash the pool.
            var lamp = engine.Create(LampLightName, head.Transform.Parent);
            var at = head.Transform.LocalPosition;
            lamp.Transform.LocalPosition = at - new Vector3(0f, 0.1f, 0f);
            var light = lamp.AddComponent(new Light { Type = LightType.Point, Color = LampLight, Intensity = 0.85f * strength, Range = 6.5f, Height = at.Y - 0.1f });
            var foot = lamp.Transform.Position;
            var slope = terrain.Slope(new Vector2(foot.X, foot.Z));
            light.GroundNormal = Vector3.Normalize(new Vector3(-slope.X, 1f, -slope.Y));
            materials.Add(head.SharedMaterial);
        }

        foreach (var m in materials)
        {
            m.Emission = 1f;
        }

        LightWindows(city, time);
        if (bus is not null)
        {
            Headlights(engine, bus, strength);
        }
    }

    /// <summary>The lit windows glow and the shop fronts light up; the unlit glass goes dark as the sky.</summary>
    private static void LightWindows(CityInstance city, TimeOfDay time)
    {
        var night = time == TimeOfDay.Night;
        foreach (var m in Materials(city.Root.Transform))
        {
            switch (m.Name)
            {
                case "Lit Window":
                    m.MainColor = new Color(1f, 0.86f, 0.55f);
                    m.Emission = night ? 1f : 0.8f;
                    break;
                case "Shop Window":
                    m.MainColor = new Color(0.95f, 0.84f, 0.62f);
                    m.Emission = night ? 0.9f : 0.6f;
                    break;
                case "Window" when night:
                    m.MainColor = new Color(0.12f, 0.16f, 0.26f);
                    m.Emission = 0.25f;
                    break;
            }
        }
    }

    /// <summary>Two beams from the bus's headlamps, level with the bus, reaching 24 m ahead; the lamps themselves glow.</summary>
    private static void Headlights(Engine engine, BusController bus, float strength)
    {
        var lamps = new List<MeshRenderer>();
        Collect(bus.Transform, "Headlight", lamps);
        foreach (var lamp in lamps)
        {
            var at = lamp.Transform.LocalPosition;
            var beam = engine.Create(HeadlightBeamName, lamp.Transform.Parent);
            beam.Transform.LocalPosition = at;
            beam.AddComponent(new Light { Type = LightType.Spot, Color = HeadlightLight, Intensity = 0.75f * strength, Range = 24f, Height = at.Y, SpotAngle = 38f });
            lamp.SharedMaterial.Emission = 1f;
        }
    }

    /// <summary>The distinct materials of the renderers under <paramref name="root"/>, shown or not.</summary>
    internal static HashSet<Material> Materials(Transform root)
    {
        var renderers = new List<MeshRenderer>();
        Collect(root, null, renderers);
        return [.. renderers.Select(r => r.SharedMaterial)];
    }

    /// <summary>Renderers named <paramref name="name"/> (any, for null) anywhere under <paramref name="root"/>, shown or not.</summary>
    internal static void Collect(Transform root, string? name, List<MeshRenderer> into)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if ((name is null || child.SceneObject.Name == name) && child.SceneObject.GetComponent<MeshRenderer>() is { } r)
            {
                into.Add(r);
            }

            Collect(child, name, into);
        }
    }
}
