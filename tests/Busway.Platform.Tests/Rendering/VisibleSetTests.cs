using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

/// <summary>
/// What the draw list leaves out beyond the view's own pyramid: what the fog hides, what stands
/// wholly behind nearer buildings, and the rims of far outlined things. Only what the screen
/// could not show may go.
/// </summary>
public class VisibleSetTests
{
    private static readonly Material Wall = new("Wall", new Color(0.8f, 0.7f, 0.6f));
    private static readonly Material Prop = new("Prop", new Color(0.2f, 0.5f, 0.3f));

    [Theory]
    [InlineData(0.006f, 357.7f)]
    [InlineData(0.009f, 238.5f)]
    public void The_fog_hides_at_the_distance_where_it_leaves_a_hundredth_of_a_colour_and_nothing_past_it_is_drawn(float density, float distance)
    {
        var engine = new Engine(new EngineOptions());
        engine.Render.FogDensity = density;
        Assert.Equal(distance, engine.Render.FogHideDistance, 0.1f);
        Assert.Equal(0.01f, MathF.Exp(-MathF.Pow(density * engine.Render.FogHideDistance, 2f)), 1e-4f);

        var camera = engine.Create("Camera").AddComponent(new Camera { FarClip = 1000f });
        // Unit boxes straight ahead, their nearest faces just inside and just outside the fog's reach.
        var inside = Box(engine, new Vector3(0f, 0f, distance - 0.9f), Vector3.One, Prop);
        var outside = Box(engine, new Vector3(0f, 0f, distance + 0.9f), Vector3.One, Prop);
        var list = new SceneDrawList();
        list.Build(engine, camera);

        var drawn = Positions(list);
        Assert.Contains(inside.Transform.Position, drawn);
        Assert.DoesNotContain(outside.Transform.Position, drawn);

        engine.Render.FogDensity = 0f;
        Assert.True(float.IsPositiveInfinity(engine.Render.FogHideDistance));
        list.Build(engine, camera);
        Assert.Contains(outside.Transform.Position, Positions(list));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void What_buildings_hide_is_left_out_only_when_every_ray_to_it_meets_a_building_first(int seed)
    {
        var random = new Random(seed);
        var engine = new Engine(new EngineOptions());
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        var cam = engine.Create("Camera");
        cam.Transform.Position = new Vector3(0f, 5f, 0f);
        cam.Transform.Rotation = MathUtil.FromEulerDegrees((float)random.NextDouble() * 10f, (float)(random.NextDouble() * 40.0) - 20f, 0f);
        var camera = cam.AddComponent(new Camera { FarClip = 400f });

        // A street of buildings either side from behind the camera on (the nearest cut by the
        // near plane), some turned, with props and small boxes scattered
        // among and behind them, some of them tall enough to peek over a roof.
        var buildings = new List<Matrix4x4>();
        var fronts = new List<(Vector3 At, Vector3 Size, float Side)>();
        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var size = new Vector3(8f + (float)(random.NextDouble() * 10.0), 6f + (float)(random.NextDouble() * 20.0), 8f + (float)(random.NextDouble() * 6.0));
            var at = new Vector3(side * (9f + (float)(random.NextDouble() * 30.0)), size.Y / 2f, -14f + (i / 2 * 16f));
            var b = Box(engine, at, size, Wall);
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * 0.6) - 0.3f);
            buildings.Add(b.Transform.LocalToWorld);
            fronts.Add((at, size, side));
        }

        var props = new List<(Vector3 Centre, float Radius)>();

        // Signs just in front of the facades, which the facades behind them must not hide.
        foreach (var (at, size, side) in fronts)
        {
            for (var k = 0; k < 4; k++)
            {
                var reach = (size.X / 2f) + 3f + (float)(random.NextDouble() * 3.0);
                var sign = new Vector3(at.X - (side * reach), (float)random.NextDouble() * size.Y, at.Z + ((float)random.NextDouble() - 0.5f) * size.Z);
                var p = Box(engine, sign, new Vector3(0.6f, 0.6f, 0.6f), Prop);
                props.Add((sign, ViewCuller.RadiusOf(p.Transform.LocalToWorld)));
            }
        }

        for (var i = 0; i < 400; i++)
        {
            var size = new Vector3(0.3f + (float)(random.NextDouble() * 2.0), 0.5f + (float)(random.NextDouble() * 30.0), 0.3f + (float)(random.NextDouble() * 2.0));
            var at = new Vector3((float)(random.NextDouble() * 160.0) - 80f, size.Y / 2f, 5f + (float)(random.NextDouble() * 220.0));
            var p = Box(engine, at, size, Prop);
            props.Add((at, ViewCuller.RadiusOf(p.Transform.LocalToWorld)));
        }

        var list = new SceneDrawList();
        list.Build(engine, camera);
        var drawn = Positions(list);
        var view = new ViewCuller(camera);
        var hidden = 0;
        foreach (var (centre, radius) in props)
        {
            if (drawn.Contains(centre) || !view.IsVisible(centre, radius))
            {
                continue;
            }

            // Left out though in view: every ray from the eye into the sphere round it, wherever it
            // is on screen, must meet a building well before it.
            hidden++;
            for (var k = 0; k < 300; k++)
            {
                var point = centre + (RandomUnit(random) * radius * (float)Math.Cbrt(random.NextDouble()));
                var screen = camera.WorldToScreenPoint(point);
                if (screen.Z <= camera.NearClip || screen.X < 0f || screen.X > 1280f || screen.Y < 0f || screen.Y > 720f)
                {
                    continue;
                }

                var eye = camera.Transform.Position;
                var toPoint = Vector3.Distance(eye, point);
                var direction = (point - eye) / toPoint;
                Assert.True(buildings.Any(b => Hit(b, eye, direction) < toPoint - 0.05f), $"a prop at {centre} was left out though the eye sees {point}");
            }
        }

        Assert.True(hidden > 20, $"only {hidden} props were hidden: the street should hide many");

        // Buildings wholly behind others go too (and a hidden cell counts all it holds, some of it
        // out of view as well); without occlusion every one of them is drawn.
        var occluded = list.OccludedCount;
        list.Occlusion = false;
        list.Build(engine, camera);
        Assert.Equal(0, list.OccludedCount);
        Assert.InRange(Positions(list).Count, drawn.Count + hidden, drawn.Count + occluded);
    }

    [Fact]
    public void Far_outlined_things_lose_their_rim_where_it_would_be_a_quarter_pixel_wide()
    {
        var engine = new Engine(new EngineOptions());
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        var camera = engine.Create("Camera").AddComponent(new Camera { FarClip = 1000f });
        var rimmed = new Material("Rimmed", new Color(0.5f, 0.5f, 0.9f)) { OutlineWidth = 0.05f };
        Box(engine, new Vector3(0f, 0f, 60f), Vector3.One, rimmed);
        Box(engine, new Vector3(2f, 0f, 180f), Vector3.One, rimmed);
        Assert.Equal(124.7f, SceneDrawList.RimReach(0.05f), 0.1f);

        var list = new SceneDrawList();
        list.Build(engine, camera);
        Assert.Equal(1, list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Outline)).Count);
        Assert.Equal(1, list.FarRimCount);

        // On a picture of twice the lines the far one's rim is half a pixel again: it is drawn.
        list.ScreenHeight = 1440f;
        list.Build(engine, camera);
        Assert.Equal(2, list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Outline)).Count);

        // Without a camera (nothing to measure from) every rim is drawn.
        list.ScreenHeight = 720f;
        list.Build(engine);
        Assert.Equal(2, list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Outline)).Count);
    }

    [Theory]
    [InlineData(150f, 720f, true)]
    [InlineData(170f, 720f, false)]
    [InlineData(300f, 1440f, true)]
    [InlineData(320f, 1440f, false)]
    public void A_detail_is_left_out_where_it_would_be_four_pixels_and_what_it_is_set_on_stays(float distance, float lines, bool drawn)
    {
        var engine = new Engine(new EngineOptions());
        var camera = engine.Create("Camera").AddComponent(new Camera { FarClip = 1000f });
        engine.Render.FogDensity = 0f;
        var block = Box(engine, new Vector3(0f, 0f, distance), new Vector3(6f, 6f, 6f), Wall);
        var window = Box(engine, new Vector3(0f, 0f, distance - 3f), new Vector3(1f, 0.1f, 0.1f), Prop);
        window.GetComponent<MeshRenderer>()!.DetailSize = 1f;
        Assert.Equal(155.9f, SceneDrawList.DetailReach(1f), 0.1f);

        var list = new SceneDrawList { ScreenHeight = lines };
        list.Build(engine, camera);
        var seen = Positions(list);
        Assert.Contains(block.Transform.Position, seen);
        Assert.Equal(drawn, seen.Contains(window.Transform.Position));
        Assert.Equal(drawn ? 0 : 1, list.FarDetailCount);

        // Without a camera (nothing to measure from) every detail is drawn.
        list.Build(engine);
        Assert.Contains(window.Transform.Position, Positions(list));
    }

    [Fact]
    public void A_build_knows_the_widest_rim_it_drew_and_counts_no_rim_it_left_out()
    {
        // A window may cut away what of a shell lies behind its object; it leans on no drawn
        // shell being wider than this.
        var engine = new Engine(new EngineOptions());
        var camera = engine.Create("Camera").AddComponent(new Camera { FarClip = 1000f });
        Box(engine, new Vector3(0f, 0f, 10f), Vector3.One, new Material("Thin", Prop.MainColor) { OutlineWidth = 0.05f });
        var wide = Box(engine, new Vector3(1f, 0f, 40f), Vector3.One, new Material("Wide", Prop.MainColor) { OutlineWidth = 0.2f });
        Box(engine, new Vector3(0f, 0f, -20f), Vector3.One, new Material("Behind", Prop.MainColor) { OutlineWidth = 0.8f });
        var far = Box(engine, new Vector3(-2f, 0f, 900f), Vector3.One, new Material("Far", Prop.MainColor) { OutlineWidth = 0.3f });

        var list = new SceneDrawList();
        list.Build(engine, camera);
        Assert.Equal(2, list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Outline)).Count);
        Assert.Equal(1, list.FarRimCount);
        Assert.Contains(far.Transform.Position, Positions(list));
        Assert.Equal(0.2f, list.WidestRim, 1e-4f);

        wide.Transform.Position = new Vector3(1f, 0f, -40f);
        list.Build(engine, camera);
        Assert.Equal(0.05f, list.WidestRim, 1e-4f);
    }

    [Fact]
    public void Turning_to_a_street_that_fills_a_batch_more_than_any_view_before_allocates_nothing()
    {
        // A few props behind the camera, many more ahead of it (two shadow discs and a rim each):
        // the first views see the few, then the camera turns round to the many.
        var engine = new Engine(new EngineOptions());
        var camera = engine.Create("Camera").AddComponent(new Camera { FarClip = 1000f });
        var rimmed = new Material("Rimmed", Prop.MainColor) { OutlineWidth = 0.05f };
        for (var i = 0; i < 600; i++)
        {
            var z = i < 20 ? -10f - i : 10f + (i % 60);
            var x = i < 20 ? 0f : ((i / 60) * 3f) - 15f;
            Box(engine, new Vector3(x, 0f, z), Vector3.One, rimmed).GetComponent<MeshRenderer>()!.CastShadow = true;
        }

        camera.Transform.LookAt(new Vector3(0f, 0f, -1f));
        var list = new SceneDrawList { Occlusion = false };
        list.Build(engine, camera);
        list.Build(engine, camera);
        var few = list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Opaque)).Count;

        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(engine, camera);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, few);
        Assert.True(list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Opaque)).Count > 20 * few);
        Assert.Equal(0, allocated);
    }

    private static SceneObject Box(Engine engine, Vector3 at, Vector3 size, Material material)
    {
        var o = engine.Create("Box");
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(PrimitiveMesh.Box, material));
        return o;
    }

    private static HashSet<Vector3> Positions(SceneDrawList list) =>
        [.. list.Batches.Where(b => b.Key.Pass == DrawPass.Opaque).SelectMany(b => b.Items.ToArray().Select(i => i.World.Translation))];

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() is > 1e-4f and <= 1f)
            {
                return Vector3.Normalize(v);
            }
        }
    }

    /// <summary>Distance along the ray to the unit box placed by <paramref name="world"/> (infinity on a miss).</summary>
    private static float Hit(Matrix4x4 world, Vector3 origin, Vector3 direction)
    {
        Matrix4x4.Invert(world, out var toBox);
        var o = Vector3.Transform(origin, toBox);
        var d = Vector3.TransformNormal(direction, toBox);
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > 0.5f)
                {
                    return float.PositiveInfinity;
                }

                continue;
            }

            var t0 = (-0.5f - oa) / da;
            var t1 = (0.5f - oa) / da;
            near = MathF.Max(near, MathF.Min(t0, t1));
            far = MathF.Min(far, MathF.Max(t0, t1));
        }

        // The box's parameter is in world units: the direction's length is carried through the inverse.
        return near <= far && near > 0f ? near : float.PositiveInfinity;
    }
}
