using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Game.Demo;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;

namespace Busway.Desktop.Tests.Window;

/// <summary>The real busway in a window under Xvfb, driven by scripts through the player's input path.</summary>
public sealed class DemoWindowTests(VirtualDisplay display) : WindowTest(display, "window")
{
    private BuswayRun RunDemo(params string[] script)
    {
        var path = Path.Combine(Dir, "script.txt");
        File.WriteAllLines(path, script);
        return RunScript(path, ["--demo", "--fixed-step", "0.0166667"]);
    }

    [Fact]
    public void The_demo_draws_a_full_1280x720_frame_with_a_real_scene_in_it()
    {
        var run = RunDemo("wait 0.5", "screenshot demo.png", "quit");

        Assert.True(run.ExitCode == 0, run.Errors);
        var shot = Screenshot.Load(Path.Combine(Dir, "demo.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // A lit, fogged street with a UI has thousands of colours; a blank or flat frame has a handful.
        Assert.True(shot.DistinctColours() > 800, $"only {shot.DistinctColours()} colours: the frame looks blank");
        var top = shot.Mean(640, 4, 3);
        var bottom = shot.Mean(900, 700, 3);
        Assert.True(Distance(top, bottom) > 40, "sky and street look the same");

        // The bus's glowing orange destination sign is drawn where the camera's maths puts it
        // (a wrong handedness would put the bus on the other side of the street).
        var sign = ScreenPointOf(engine => engine.Find("Bus")!.FindDescendant("Sign")!.Transform.Position);
        var (r, g, b) = shot.Mean((int)sign.X, (int)sign.Y, 1);
        Assert.True(r > 200 && g is > 110 and < 200 && b < 90, $"expected the orange sign at {sign}, found ({r:0}, {g:0}, {b:0})");
    }

    [Fact]
    public void Raising_the_fog_density_tints_a_distant_building_toward_the_fog_colour()
    {
        var (pixel, fog) = DistantBuildingPixel();
        var tap = DemoScene.FogSliderMaxPoint;
        var run = RunDemo(
            "wait 0.3",
            "screenshot clear.png",
            $"tap {tap.X.ToString(CultureInfo.InvariantCulture)} {tap.Y.ToString(CultureInfo.InvariantCulture)}",
            "wait 0.3",
            "screenshot foggy.png",
            "quit");

        Assert.True(run.ExitCode == 0, run.Errors);
        var before = Screenshot.Load(Path.Combine(Dir, "clear.png")).Mean((int)pixel.X, (int)pixel.Y, 3);
        var after = Screenshot.Load(Path.Combine(Dir, "foggy.png")).Mean((int)pixel.X, (int)pixel.Y, 3);
        var fogRgb = (fog.R * 255.0, fog.G * 255.0, fog.B * 255.0);
        Assert.True(Distance(before, fogRgb) > 30, $"the building at {pixel} was already lost in the fog: {before}");
        Assert.True(Distance(after, fogRgb) < Distance(before, fogRgb) * 0.4, $"fog did not close in: {before} -> {after}, fog {fogRgb}");
    }

    [Fact]
    public void Solid_boxes_are_lit_by_the_sun_and_the_sky_as_their_faces_turn_and_keep_their_rims()
    {
        var engine = HeadlessDemo();
        var camera = engine.Cameras.Main!;
        var wall = FacadeBetweenWindows(engine);
        var road = new Vector3(-3f, 0.001f, 19f);
        var run = RunDemo("wait 0.2", "screenshot light.png", "quit");

        Assert.True(run.ExitCode == 0, run.Errors);
        var shot = Screenshot.Load(Path.Combine(Dir, "light.png"));

        // A street face (turned to +x) and the road's top, each one flat colour lit and fogged as
        // the scene says; a mesh whose corners lost their facet normals draws them black or lit wrong.
        foreach (var (point, normal, colour, what) in new[]
        {
            (wall.Point, Vector3.UnitX, wall.Colour, "a building's street face"),
            (road, Vector3.UnitY, MaterialColour(engine, "Road"), "the road"),
        })
        {
            var expected = Lit(engine, colour, normal, point);
            var p = camera.WorldToScreenPoint(point);
            var seen = shot.Mean((int)p.X, (int)p.Y, 1);
            Assert.True(Distance(seen, expected) < 12, $"{what} at {p.X:0},{p.Y:0}: {seen}, lit it should be {expected}");
        }

        // The same building's far end, where its outline shell shows past its edge against the
        // next building: a rim one or two pixels wide, much darker than either side, in the rows
        // crossing it.
        var rows = 0;
        for (var y = wall.Point.Y - 0.5f; y <= wall.Point.Y + 0.5f; y += 0.25f)
        {
            var edge = camera.WorldToScreenPoint(wall.FarEdge with { Y = y });
            var across = Enumerable.Range(-6, 13).Select(dx => shot.At((int)edge.X + dx, (int)edge.Y)).Select(c => (double)Math.Max(c.R, Math.Max(c.G, c.B))).ToArray();
            var sides = Math.Min(across[0], across[^1]);
            rows += across.Min() < 0.6 * sides ? 1 : 0;
        }

        Assert.True(rows >= 4, $"the rim at the building's far edge showed in {rows} of 5 rows");
    }

    [Fact]
    public void A_scripted_click_on_the_demo_button_changes_its_text_in_a_later_dump()
    {
        var dump = Path.Combine(Dir, "state.json");
        var run = RunDemo(
            "wait 0.2",
            "expect-text \"" + DemoScene.OpenDoorsLabel + "\"",
            "click \"" + DemoScene.OpenDoorsLabel + "\"",
            "wait 0.2",
            "dump " + dump,
            "quit");

        Assert.True(run.ExitCode == 0, run.Errors);
        var texts = JsonNode.Parse(File.ReadAllText(dump))!["texts"]!.AsArray().Select(t => t!.GetValue<string>()).ToList();
        Assert.Contains(DemoScene.CloseDoorsLabel, texts);
        Assert.DoesNotContain(DemoScene.OpenDoorsLabel, texts);
        Assert.Contains("Doors open, hop on!", texts);
    }

    [Fact]
    public void Without_a_display_the_windowed_game_exits_non_zero_with_one_clear_line()
    {
        var run = BuswayRun.Start(
            ["--demo", "--data-dir", Path.Combine(Dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(60));

        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("no display", line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>The demo built headless, one frame in, for its camera's own projection (the window must agree with it).</summary>
    private static Engine HeadlessDemo()
    {
        var catalogue = new SceneCatalogue("test");
        DemoScene.Register(catalogue);
        var host = new HeadlessHost(new EngineOptions { Catalogue = catalogue });
        host.Engine.Scenes.LoadSceneNow(DemoScene.Name);
        host.Step();
        return host.Engine;
    }

    private static Vector2 ScreenPointOf(Func<Engine, Vector3> where)
    {
        var engine = HeadlessDemo();
        var p = engine.Cameras.Main!.WorldToScreenPoint(where(engine));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a building 35–70 units from the demo camera appears on screen.</summary>
    private static (Vector2 Pixel, Color Fog) DistantBuildingPixel()
    {
        var engine = HeadlessDemo();
        var camera = engine.Cameras.Main!;
        var best = engine.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.Name == "Block")
            .Select(r => camera.WorldToScreenPoint(r.Transform.Position))
            .Where(p => p.Z is > 35f and < 70f && p.X is > 470f and < 1220f && p.Y is > 110f and < 600f)
            .OrderBy(p => p.Z)
            .First();
        return (new Vector2(best.X, best.Y), engine.Render.FogColor);
    }

    /// <summary>
    /// A point on the street face of a building on the screen's right (the game's frame is
    /// left-handed: at negative x), 15–40 units off, clear of the overlays, between two
    /// rows of windows above the trees and lamps; its colour; and the matching point on its far
    /// edge (its end away from the camera).
    /// </summary>
    private static (Vector3 Point, Color Colour, Vector3 FarEdge) FacadeBetweenWindows(Engine engine)
    {
        var camera = engine.Cameras.Main!;
        foreach (var block in engine.FindObjectsOfType<MeshRenderer>().Where(r => r.Name == "Block"))
        {
            var t = block.Transform;
            var size = t.LocalScale;
            var centre = t.Position;
            if (centre.X > 0f || size.Y < 10.5f)
            {
                continue;
            }

            // Window rows span 4.2 ± 0.75 floor by floor, 3 apart: 8.7 is wall.
            var point = new Vector3(centre.X + (size.X / 2f), 8.7f, centre.Z);
            var p = camera.WorldToScreenPoint(point);
            if (p.Z is > 15f and < 40f && p.X is > 700f and < 1240f && p.Y is > 100f and < 500f)
            {
                return (point, block.SharedMaterial.MainColor, point with { Z = centre.Z - (size.Z / 2f) });
            }
        }

        throw new InvalidOperationException("No building of the demo stands where the test looks.");
    }

    private static Color MaterialColour(Engine engine, string renderer) =>
        engine.FindObjectsOfType<MeshRenderer>().First(r => r.Name == renderer).SharedMaterial.MainColor;

    /// <summary>What the scene's light, sky and ground ambient and fog make of a flat colour facing <paramref name="normal"/> at <paramref name="point"/>, in 0–255.</summary>
    private static (double R, double G, double B) Lit(Engine engine, Color colour, Vector3 normal, Vector3 point)
    {
        var render = engine.Render;
        var light = render.MainLight!;
        var diffuse = MathF.Max(Vector3.Dot(normal, -light.Transform.Forward), 0f);
        var up = (normal.Y * 0.5f) + 0.5f;
        var fog = MathF.Exp(-MathF.Pow(render.FogDensity * Vector3.Distance(point, engine.Cameras.Main!.Transform.Position), 2f));
        double Channel(float c, float sky, float ground, float sun, float fogColour)
        {
            var ambient = (ground + ((sky - ground) * up)) * render.AmbientIntensity;
            var lit = c * (ambient + (sun * light.Intensity * diffuse));
            return 255.0 * ((fogColour * (1f - fog)) + (lit * fog));
        }

        return (
            Channel(colour.R, render.AmbientSkyColor.R, render.AmbientGroundColor.R, light.Color.R, render.FogColor.R),
            Channel(colour.G, render.AmbientSkyColor.G, render.AmbientGroundColor.G, light.Color.G, render.FogColor.G),
            Channel(colour.B, render.AmbientSkyColor.B, render.AmbientGroundColor.B, light.Color.B, render.FogColor.B));
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
