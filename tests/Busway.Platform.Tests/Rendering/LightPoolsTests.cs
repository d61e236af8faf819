/*
 * Checks the matrices that LightPools makes for pools of light on the ground, and how many of them
 * it gathers for a frame. Lamp builds an engine holding one light, and the first three tests push
 * points of the pool's local square, half a unit from centre to edge, through the matrix to see
 * where they land in the world. The last test fills a scene with lights that should and should not
 * count and reads only the number Gather returns.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

/// <summary>Where a lamp and a headlight light the ground, and which lights the window adds pools for.</summary>
public class LightPoolsTests
{
    private static (Engine Engine, Light Light) Lamp(LightType type, Vector3 at, float yawDegrees)
    {
        // Each call makes its own engine, so no light from another case can turn up in a
        // gathering. The light is only yawed, which keeps its forward direction level.
        var engine = new Engine(new EngineOptions());
        var o = engine.Create("Lamp");
        o.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0f, yawDegrees, 0f));
        var light = o.AddComponent(new Light { Type = type, Range = 6f, Height = 5f, SpotAngle = 40f });
        return (engine, light);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void A_lamp_lights_a_level_pool_of_its_range_right_below_it_whichever_way_it_faces(float yaw)
    {
        var (_, lamp) = Lamp(LightType.Point, new Vector3(3f, 5f, -2f), yaw);
        var pool = LightPools.Pool(lamp);
        Assert.True(Vector3.Distance(new Vector3(3f, LightPools.Lift, -2f), Vector3.Transform(Vector3.Zero, pool)) < 1e-4f);
        // Half a local unit must land a full Range out: the pool is 12 across for a range of 6.
        Assert.Equal(12f * 0.5f, Vector3.Distance(Vector3.Transform(new Vector3(0.5f, 0f, 0f), pool), Vector3.Transform(Vector3.Zero, pool)), 3);
        Assert.Equal(LightPools.Lift, Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), pool).Y, 4);
    }

    /// <summary>
    /// On a grade the pool lies in the ground's plane: its rim rises and falls with the road
    /// (an 8 % climb along +X, a 5 % one along -Z), it stays centred below the lamp and keeps its
    /// radius; a level pool on such a road was half under it and half in the air.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0f)]
    [InlineData(0f, -0.05f)]
    [InlineData(0.06f, 0.04f)]
    public void On_a_grade_a_lamp_s_pool_lies_on_the_ground_under_it(float riseX, float riseZ)
    {
        var (_, lamp) = Lamp(LightType.Point, new Vector3(3f, 5f, -2f), 30f);
        // Ground rising by riseX and riseZ per unit is the plane y = riseX * x + riseZ * z, whose
        // upward normal is (-riseX, 1, -riseZ).
        lamp.GroundNormal = Vector3.Normalize(new Vector3(-riseX, 1f, -riseZ));
        var pool = LightPools.Pool(lamp);
        var centre = Vector3.Transform(Vector3.Zero, pool);
        Assert.True(Vector3.Distance(new Vector3(3f, LightPools.Lift, -2f), centre) < 1e-4f);
        foreach (var rim in new[] { new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), Vector3.Normalize(new Vector3(-1f, 0f, 1f)) * 0.5f })
        {
            var p = Vector3.Transform(rim, pool) - centre;
            Assert.Equal((riseX * p.X) + (riseZ * p.Z), p.Y, 3);
            // The radius is measured along the slope, so tilting the pool must not stretch it.
            Assert.Equal(6f, p.Length(), 3);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void A_headlight_lights_the_road_ahead_of_it_and_none_behind(float yaw)
    {
        var (_, beam) = Lamp(LightType.Spot, new Vector3(0f, 0.85f, 0f), yaw);
        // Height matches the light's own Y, which puts the ground at zero.
        beam.Height = 0.85f;
        var pool = LightPools.Pool(beam);
        var forward = beam.Transform.Forward;
        var near = Vector3.Transform(new Vector3(0f, 0f, -0.5f), pool);
        var far = Vector3.Transform(new Vector3(0f, 0f, 0.5f), pool);
        // The light stands over the origin, so the dot product is directly the distance ahead: 0
        // at the near edge, one Range at the far one.
        Assert.Equal(0f, Vector3.Dot(near, forward), 3);
        Assert.Equal(6f, Vector3.Dot(far, forward), 3);
        Assert.Equal(LightPools.Lift, far.Y, 3);
    }

    [Fact]
    public void Pools_are_gathered_for_lit_lamps_near_the_eye_only_and_a_wet_road_mirrors_lamps()
    {
        var (engine, _) = Lamp(LightType.Point, new Vector3(0f, 5f, 0f), 0f);
        engine.Create("Sun").AddComponent(new Light());
        var far = engine.Create("Far Lamp");
        far.Transform.Position = new Vector3(LightPools.FarthestPool + 10f, 5f, 0f);
        far.AddComponent(new Light { Type = LightType.Point });
        // It stands within reach of the eye, so only its zero intensity can keep it out.
        engine.Create("Dark Lamp").AddComponent(new Light { Type = LightType.Point, Intensity = 0f });
        var into = new Matrix4x4[8];
        var lights = engine.Render.Lights;
        Assert.Equal(1, LightPools.Gather(lights, new Vector3(0f, 2f, -20f), 0f, into));
        // Full wetness adds a second matrix for the same lamp.
        Assert.Equal(2, LightPools.Gather(lights, new Vector3(0f, 2f, -20f), 1f, into));
        // With room for one matrix the count stops at the span's length.
        Assert.Equal(1, LightPools.Gather(lights, new Vector3(0f, 2f, -20f), 1f, into.AsSpan(0, 1)));
    }
}
