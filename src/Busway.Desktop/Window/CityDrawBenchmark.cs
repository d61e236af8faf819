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
        var files = CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory);
        if (files.Count == 0)
        {
            Console.WriteLine("city case: no driving levels are shipped beside the program; skipped");
            return;
        }

        // The biggest level: the one with the most buildings.
        var biggest = 0;
        var most = -1;
        for (var i = 0; i < files.Count; i++)
        {
            var (level, _) = CityLevelLoader.Load(files[i]);
            if (level is not null && level.Buildings.Count > most)
            {
                most = level.Buildings.Count;
                biggest = i;
            }
        }

        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 7 });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        GameCatalogue.Install(engine);
        engine.Services.Get<DrivingSetup>().LevelIndex = biggest;
        engine.Services.Get<ITrafficService>().DesiredCount = ITrafficService.DefaultCount;
        engine.Services.Get<IVehicleController>().Autopilot = true;
        engine.Scenes.LoadSceneNow(DrivingScene.Name);
        engine.Frame(1 / 60.0);
        var parts = engine.Services.Get<DrivingScene.Parts>();
        var start = parts.Bus.Position;
        AddWalkers(engine, start, 0, People);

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
        AddWalkers(engine, start, People, Crowd);
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1 / 60.0);
        }

        var crowdRuns = new List<double>();
        for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
        {
            crowdRuns.Add(Measure(slice, oursFrame));
        }

        crowdRuns.Sort();
        var crowd = crowdRuns[crowdRuns.Count / 2];
        Console.WriteLine($"  the same with {Crowd} people:            {crowd,7:0.0} frames/s  ({100 * (ours - crowd) / ours:0.0}% below {People} people)");
        engine.Dispose();
    }

    /// <summary>Walkers <paramref name="from"/>..<paramref name="to"/> strolling both pavements beside the bus's start.</summary>
    private static void AddWalkers(Engine engine, Vector3 start, int from, int to)
    {
        for (var p = from; p < to; p++)
        {
            var person = engine.Create("Walker");
            person.AddComponent(new CharacterRenderer());
            person.AddComponent(new Animator { CycleOffset = p * 0.37f }).SetBool(AnimatorStates.Walk, true);
            var side = p % 2 == 0 ? 5.5f : -5.5f;
            person.AddComponent(new Stroll { From = start + new Vector3(side, 0.15f, ((p / 2) * 2f) - 10f), Phase = p });
        }
    }

    private static double Measure(double seconds, Action<double> frame)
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

    /// <summary>Walks to and fro along the pavement.</summary>
    private sealed class Stroll : Behaviour
    {
        public Vector3 From { get; init; }

        public float Phase { get; init; }

        protected override void OnUpdate()
        {
            var t = (Engine.Clock.Time * 0.3f) + Phase;
            var z = MathF.Sin(t) * 12f;
            Transform.Position = From + new Vector3(0f, 0f, z);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Cos(t) >= 0f ? 0f : MathF.PI);
        }
    }

    /// <summary>One frame's batches as GL-form arrays, and the camera they were seen from.</summary>
    private sealed class Snapshot
    {
        private readonly List<(PrimitiveMesh Mesh, DrawPass Pass, Matrix4x4[] Gl)> _batches = [];
        private readonly Camera3D _camera;
        private readonly Vector3 _eye;
        private readonly RenderSettings _render;

        public Snapshot(Renderer3D renderer, Engine engine, Platform.Rendering.Camera camera)
        {
            _render = engine.Render;
            foreach (var b in renderer.DrawList.Batches)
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
            Raylib.EndMode3D();
        }
    }
}
