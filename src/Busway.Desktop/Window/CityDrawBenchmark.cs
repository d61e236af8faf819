using System.Diagnostics;
using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Game;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Vehicles;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// The draw benchmark's city case: the biggest shipped driving level with its buildings, 20
/// cars, the bus on autopilot and 10 people walking, run and drawn by the engine, against a bare
/// raylib loop issuing the same instanced draws (one frame's batches, taken once) with no engine.
/// </summary>
internal static class CityDrawBenchmark
{
    public const int People = 10;

    /// <summary>The crowd the city must carry without losing more than a tenth of its frame rate.</summary>
    public const int Crowd = 200;

    public static void Run(Renderer3D renderer, double seconds)
    {
        var (biggest, most) = BenchCity.Biggest(CityLevelLoader.ShippedDirectory);
        if (biggest < 0)
        {
            Console.WriteLine("city case: no driving levels are shipped beside the program; skipped");
            return;
        }

        var engine = BenchCity.Open(CityLevelLoader.ShippedDirectory, biggest);
        var parts = DrivingSceneParts.Of(engine)!;
        AddWalkers(engine, parts.Bus.Transform, 0, People);

        for (var i = 0; i < 120; i++)
        {
            engine.Frame(1 / 60.0);
        }

        var camera = engine.Cameras.Main!;
        Action<double> oursFrame = dt =>
        {
            engine.Frame(dt);
            Raylib.BeginDrawing();
            renderer.Draw(engine, camera, Vector3.Zero);
            Raylib.EndDrawing();
        };
        oursFrame(1 / 60.0);
        var instances = renderer.LastInstanceCount;
        var calls = renderer.LastDrawCalls;
        var bare = new Snapshot(renderer, engine, camera);
        Action<double> bareFrame = _ =>
        {
            Raylib.BeginDrawing();
            bare.Draw(renderer);
            Raylib.EndDrawing();
        };

        const int Rounds = 5;
        var slice = Math.Max(0.5, seconds) / Rounds;
        var oursRuns = new List<double>();
        var bareRuns = new List<double>();
        for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
        {
            oursRuns.Add(Measure(slice, oursFrame));
            bareRuns.Add(Measure(slice, bareFrame));
        }

        oursRuns.Sort();
        bareRuns.Sort();
        var ours = oursRuns[oursRuns.Count / 2];
        var bareFps = bareRuns[bareRuns.Count / 2];
        Console.WriteLine($"city case: {parts.City.Level.Name} ({most} buildings), {parts.Traffic.Cars.Count} cars, the bus and {People} people ({instances} instances, {calls} instanced draws):");
        Console.WriteLine($"  engine running and drawing the city:    {ours,7:0.0} frames/s");
        Console.WriteLine($"  bare raylib loop, same instanced draws: {bareFps,7:0.0} frames/s  (engine at {100 * ours / bareFps:0}% of it)");

        // The same city with a crowd on its pavements: what walkers cost on top of the street.
        // The crowd walks in front of the bus, where the camera looks, and is switched on and off
        // between rounds taken in turn, so a change in the machine's load hits both alike.
        var crowdWalkers = AddWalkers(engine, parts.Bus.Transform, People, Crowd);
        var withRuns = new List<double>();
        var withoutRuns = new List<double>();
        var drawn = 0;
        var drawnWithout = 0;
        var far = 0;
        var atlas = 0;
        var triangles = 0;
        // More pairs than the other loops: the crowd's cost is a few per cent, about the size of
        // the machine's swings between rounds, and the median of nine pairs holds still.
        const int CrowdRounds = 9;
        for (var round = 0; round < CrowdRounds && !Raylib.WindowShouldClose(); round++)
        {
            Show(crowdWalkers, false);
            withoutRuns.Add(Measure(slice, oursFrame));
            drawnWithout = renderer.LastInstanceCount;
            Show(crowdWalkers, true);
            withRuns.Add(Measure(slice, oursFrame));
            drawn = renderer.LastInstanceCount;
            far = renderer.DrawList.FarPeopleCount;
            atlas = renderer.LastImpostorCount;
            triangles = renderer.LastPeopleTriangles;
            Console.WriteLine($"  round {round + 1}: {withoutRuns[^1],7:0.0} frames/s with {People} people, {withRuns[^1],7:0.0} with {Crowd} ({100 * (withoutRuns[^1] - withRuns[^1]) / withoutRuns[^1]:0.0}% below)");
        }

        // Each round's pair was measured side by side, so the median of the pairs' differences
        // is the figure that a change of load between rounds disturbs least.
        var paired = new List<double>();
        for (var i = 0; i < withRuns.Count; i++)
        {
            paired.Add(100 * (withoutRuns[i] - withRuns[i]) / withoutRuns[i]);
        }

        var cost = Median(paired);
        var without = Median(withoutRuns);
        var crowd = Median(withRuns);
        Console.WriteLine($"  the same with {Crowd} people:            {crowd,7:0.0} frames/s  ({cost:0.0}% below {People} people, the median of the rounds; {without:0.0} frames/s without; {drawn - drawnWithout} more instances drawn, {atlas} people drawn from the atlas, {far} with the far rig, {triangles} triangles of solid people merged into one mesh)");
        Show(crowdWalkers, false);
        WeatherDrawBenchmark.Run(engine, renderer, oursFrame, slice);
        engine.Dispose();
    }

    private static double Median(List<double> runs)
    {
        runs.Sort();
        return runs.Count == 0 ? 0 : runs[runs.Count / 2];
    }

    private static void Show(List<SceneObject> walkers, bool on)
    {
        foreach (var w in walkers)
        {
            w.SetActive(on);
        }
    }

    /// <summary>
    /// Walkers <paramref name="from"/>..<paramref name="to"/> strolling both pavements beside the
    /// bus, from just behind it to some way ahead, where the follow camera looks; they keep to the
    /// bus as it drives on, so every round draws them.
    /// </summary>
    private static List<SceneObject> AddWalkers(Engine engine, Platform.Core.Transform bus, int from, int to)
    {
        var walkers = new List<SceneObject>();
        for (var p = from; p < to; p++)
        {
            var person = engine.Create("Walker");
            person.AddComponent(new CharacterRenderer());
            person.AddComponent(new Animator { CycleOffset = p * 0.37f }).SetBool(AnimatorStates.Walk, true);
            var side = p % 2 == 0 ? 5.5f : -5.5f;
            var along = (p / 2 % 50 * 1.2f) - 5f;
            person.AddComponent(new Stroll { Bus = bus, Offset = new Vector3(side, 0.15f, along), Phase = p });
            walkers.Add(person);
        }

        return walkers;
    }

    /// <summary>Frames per second of <paramref name="frame"/> over <paramref name="seconds"/>, after a quarter second of warm-up.</summary>
    internal static double Measure(double seconds, Action<double> frame)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < 0.25)
        {
            var now = clock.Elapsed.TotalSeconds;
            frame(Math.Max(1e-4, now - last));
            last = now;
        }

        clock.Restart();
        last = 0.0;
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            frame(Math.Max(1e-4, now - last));
            last = now;
            frames++;
        }

        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Walks to and fro along the pavement beside the bus (in the bus's frame, on level ground).</summary>
    private sealed class Stroll : Behaviour
    {
        public Platform.Core.Transform Bus { get; init; } = null!;

        public Vector3 Offset { get; init; }

        public float Phase { get; init; }

        protected override void OnUpdate()
        {
            var t = (Engine.Clock.Time * 0.3f) + Phase;
            var forward = Bus.Forward;
            forward.Y = 0f;
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var ground = Bus.Position with { Y = 0f };
            Transform.Position = ground + (right * Offset.X) + (forward * (Offset.Z + (MathF.Sin(t) * 12f))) + new Vector3(0f, Offset.Y, 0f);
            var heading = MathF.Atan2(forward.X, forward.Z) + (MathF.Cos(t) >= 0f ? 0f : MathF.PI);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        }
    }

    /// <summary>One frame's batches as GL-form arrays, and the camera they were seen from.</summary>
    private sealed class Snapshot
    {
        private readonly List<(PrimitiveMesh Mesh, DrawPass Pass, Matrix4x4[] Gl)> _batches = [];
        private readonly Camera3D _camera;
        private readonly Vector3 _eye;
        private readonly RenderSettings _render;
        private readonly Platform.Core.Transform _view;

        public Snapshot(Renderer3D renderer, Engine engine, Platform.Rendering.Camera camera)
        {
            _render = engine.Render;
            // The people the engine merges into one mesh go here as the instanced draws they were.
            var batches = renderer.DrawList.Batches.Concat(renderer.DrawList.PeopleBatches).OrderBy(b => b.Key.Pass);
            foreach (var b in batches)
            {
                var gl = new Matrix4x4[b.Count];
                for (var i = 0; i < b.Count; i++)
                {
                    ref readonly var it = ref b.Items[i];
                    var m = DrawMath.ToGlModel(it.World);
                    m.M41 = it.Color.R;
                    m.M42 = it.Color.G;
                    m.M43 = it.Color.B;
                    m.M44 = SceneDrawList.PackAlphaEmission(it.Color.A, it.Emission);
                    gl[i] = m;
                }

                _batches.Add((b.Key.Mesh, b.Key.Pass, gl));
            }

            var (eye, target, up) = DrawMath.GlCamera(camera.Transform);
            _eye = eye;
            _view = camera.Transform;
            _camera = new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective);
        }

        public void Draw(Renderer3D renderer)
        {
            Raylib.ClearBackground(Renderer3D.ToRl(_render.FogColor));
            Raylib.DrawRectangleGradientV(0, 0, 1280, 360, Renderer3D.ToRl(_render.SkyTopColor), Renderer3D.ToRl(_render.SkyHorizonColor));
            renderer.SetSceneUniforms(_render, _eye);
            Raylib.BeginMode3D(_camera);
            var pass = DrawPass.Opaque;
            Renderer3D.BeginPass(pass);
            pass = DrawBenchmark.DrawBatches(renderer, _batches, pass);

            Renderer3D.EndPass(pass);

            // The lamps' and headlights' pools (and any rain) are draws of the frame too.
            renderer.DrawLightAndRain(_render, _view, _eye, 0f);
            Raylib.EndMode3D();
        }
    }
}
