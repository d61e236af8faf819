using System.Diagnostics;
using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Platform.Hosting;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// The draw benchmark's cases for what a city of any size costs. The biggest shipped city against
/// one of 16 times its area laid by the level generator (the same streets, route and start in
/// its corner), in alternating rounds: the larger city should cost what its view shows, not what
/// it holds. What the renderer allocates per frame in each. And the shipped city at the game's
/// 60 frames/s cap against a bare raylib window at the same cap: the share of the machine a
/// player's game keeps busy.
/// </summary>
internal static class CityScaleBenchmark
{
    public static void Run(Renderer3D renderer, double seconds)
    {
        var (shippedIndex, _) = BenchCity.Biggest(CityLevelLoader.ShippedDirectory);
        if (shippedIndex < 0)
        {
            Console.WriteLine("city scale: no driving levels are shipped beside the program; skipped");
            return;
        }

        var shipped = new Case(renderer, BenchCity.Open(CityLevelLoader.ShippedDirectory, shippedIndex));
        var largeFolder = BenchCity.WriteLarge(out var why);
        Case? large = null;
        if (largeFolder is null)
        {
            Console.WriteLine($"city scale: the large city was not made ({why}); its case is skipped");
        }
        else
        {
            large = new Case(renderer, BenchCity.Open(largeFolder, 0));
        }

        const int Rounds = 5;
        var slice = Math.Max(0.5, seconds) / Rounds;
        if (large is not null)
        {
            var shares = new List<double>();
            var shippedRuns = new List<double>();
            var largeRuns = new List<double>();
            for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
            {
                // Which goes first swaps each round, so a trend in the machine's load evens out.
                var first = round % 2 == 0 ? shipped : large;
                var second = round % 2 == 0 ? large : shipped;
                first.Measure(slice);
                second.Measure(slice);
                shippedRuns.Add(shipped.LastFps);
                largeRuns.Add(large.LastFps);
                shares.Add(100 * large.LastFps / shipped.LastFps);
            }

            Console.WriteLine($"city scale: {shipped.Describe()} against {large.Describe()}, {Rounds} alternating rounds:");
            Console.WriteLine($"  shipped city: {Median(shippedRuns),7:0.0} frames/s");
            Console.WriteLine($"  16x city:     {Median(largeRuns),7:0.0} frames/s  ({Median(shares):0}% of the shipped city's, the median of the rounds' pairs; goal 80% or more)");
        }

        var (all, drawing) = shipped.BytesPerFrame(240);
        var line = $"  renderer allocations: {all:0} B a frame in the shipped city ({drawing:0} B on the drawing thread)";
        if (large is not null)
        {
            (all, drawing) = large.BytesPerFrame(240);
            line += $", {all:0} B in the 16x city ({drawing:0} B on the drawing thread)";
        }

        Console.WriteLine(line);

        // At the cap both loops sleep most of each frame; what they keep busy is the process's CPU time over the wall time.
        Raylib.SetTargetFPS(60);
        var cityCores = new List<double>();
        var bareCores = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
        {
            cityCores.Add(Cores(slice, shipped.Frame));
            bareCores.Add(Cores(slice, BareFrame));
            ratios.Add(cityCores[^1] / bareCores[^1]);
        }

        Raylib.SetTargetFPS(0);
        Console.WriteLine($"  at the 60 frames/s cap: the shipped city keeps {Median(cityCores):0.00} cores busy, a bare raylib window {Median(bareCores):0.00} ({Median(ratios):0.0}x, the median of the rounds' pairs; goal 5x or less)");
        shipped.Engine.Dispose();
        large?.Engine.Dispose();
        if (largeFolder is not null)
        {
            Directory.Delete(largeFolder, recursive: true);
        }
    }

    private static void BareFrame(double dt)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    private static double Cores(double seconds, Action<double> frame)
    {
        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < 0.25)
        {
            var now = clock.Elapsed.TotalSeconds;
            frame(Math.Max(1e-4, now - last));
            last = now;
        }

        process.Refresh();
        var cpu = process.TotalProcessorTime;
        clock.Restart();
        last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            frame(Math.Max(1e-4, now - last));
            last = now;
        }

        process.Refresh();
        return (process.TotalProcessorTime - cpu).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> runs)
    {
        runs.Sort();
        return runs.Count == 0 ? 0 : runs[runs.Count / 2];
    }

    /// <summary>One city running in its own engine, drawn by the shared renderer.</summary>
    private sealed class Case
    {
        private readonly Renderer3D _renderer;
        private readonly Platform.Rendering.Camera _camera;
        private GameStatics _statics;

        public Case(Renderer3D renderer, Engine engine)
        {
            _renderer = renderer;
            Engine = engine;
            _statics = GameStatics.Take();
            _camera = engine.Cameras.Main!;
            for (var i = 0; i < 120; i++)
            {
                Frame(1 / 60.0);
            }
        }

        public Engine Engine { get; }

        public double LastFps { get; private set; }

        public void Frame(double dt)
        {
            Step(dt);
            Raylib.BeginDrawing();
            _renderer.Draw(Engine, _camera, Vector3.Zero);
            Raylib.EndDrawing();
        }

        /// <summary>One frame of this city's game, with its own statics in place.</summary>
        private void Step(double dt)
        {
            _statics.PutBack();
            Engine.Frame(dt);
            _statics = GameStatics.Take();
        }

        public string Describe()
        {
            var parts = DrivingSceneParts.Of(Engine)!;
            return $"{parts.City.Level.Name} ({parts.City.Level.Buildings.Count} buildings, {Engine.Render.Renderers.Count} renderers)";
        }

        public void Measure(double seconds) => LastFps = CityDrawBenchmark.Measure(seconds, Frame);

        /// <summary>
        /// Managed bytes allocated while the renderer draws (the engine's frame left out), per frame:
        /// by every thread (its people worker included), and by the drawing thread alone.
        /// </summary>
        public (double All, double Drawing) BytesPerFrame(int frames)
        {
            long bytes = 0;
            long drawing = 0;
            for (var i = 0; i < frames; i++)
            {
                Step(1 / 60.0);
                Raylib.BeginDrawing();
                var before = GC.GetTotalAllocatedBytes(precise: true);
                var mine = GC.GetAllocatedBytesForCurrentThread();
                _renderer.Draw(Engine, _camera, Vector3.Zero);
                drawing += GC.GetAllocatedBytesForCurrentThread() - mine;
                bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                Raylib.EndDrawing();
            }

            return (bytes / (double)frames, drawing / (double)frames);
        }
    }
}
