using System.Numerics;
using Busway.Game.Audio;
using Busway.Game.City;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Missions;

/// <summary>The city file's road-side lights: a pole whose lamp lights and whose horn sounds while the bus passes (<see cref="headlight"/>).</summary>
internal static class RoadSideLights
{
    public static void Build(Engine engine, CityInstance city, SceneObject all)
    {
        var pole = new Material("Road Light Pole", new Color(0.3f, 0.32f, 0.35f));
        var glow = new Material("Road Light Glow", new Color(1f, 0.92f, 0.55f)) { Emission = 1f };
        var beam = new Material("Road Light Beam", new Color(1f, 0.9f, 0.55f, 0.2f)) { Emission = 1f };
        foreach (var l in city.Level.Lights)
        {
            var post = engine.Create("Road-side Light", all.Transform);
            post.Layer = Layers.IgnoreRaycast;
            post.Transform.SetPositionAndRotation(CityTerrain.Of(city.Level).On(l.At, 1.5f), CityBuilder.Yaw(l.Heading));
            post.AddComponent(new BoxCollider { Size = new Vector3(4f, 3f, 14f), IsTrigger = true });
            var stem = engine.Create("Pole", post.Transform);
            stem.Transform.LocalPosition = new Vector3(4.2f, 1.5f, 0f);
            stem.Transform.LocalScale = new Vector3(0.2f, 6f, 0.2f);
            stem.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, pole));
            var lamp = engine.Create("Light", post.Transform);
            lamp.Transform.LocalPosition = new Vector3(4.2f, 4.6f, 0f);
            lamp.Transform.LocalScale = new Vector3(0.7f, 0.5f, 0.7f);
            lamp.AddComponent(new MeshRenderer(PrimitiveMesh.Sphere, glow));
            AddBeam(engine, post, lamp, beam);
            lamp.SetActive(false);
            post.AddComponent(new headlight { headligght = lamp, horn = post.AddComponent(new AudioSource { Clip = SoundClips.Horn, Loop = true }) });
        }
    }

    /// <summary>
    /// What the lamp throws while it is on, so it is seen by day as well as by night: a faint
    /// cone of light down to the road and a bright pool where it lands. Both are the lamp's
    /// children, so they come and go with it.
    /// </summary>
    private static void AddBeam(Engine engine, SceneObject post, SceneObject lamp, Material beam)
    {
        var height = lamp.Transform.LocalPosition.Y + post.Transform.Position.Y;
        var pool = engine.Create("Road Light Pool", lamp.Transform);
        pool.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.86f, 0.5f), Intensity = 1.1f, Range = 6f, Height = height });
        var cone = engine.Create("Road Light Cone", lamp.Transform);
        // Its base stops short of the road, so the two never fight over the same depth.
        var tall = height - 0.1f;
        cone.Transform.LocalPosition = new Vector3(0f, -tall / 2f / lamp.Transform.LocalScale.Y, 0f);
        cone.Transform.LocalScale = new Vector3(9f / lamp.Transform.LocalScale.X, tall / lamp.Transform.LocalScale.Y, 9f / lamp.Transform.LocalScale.Z);
        cone.AddComponent(new MeshRenderer(PrimitiveMesh.Cone, beam));
    }
}
