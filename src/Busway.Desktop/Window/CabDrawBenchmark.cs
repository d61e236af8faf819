using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Platform.Vehicles;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// The draw benchmark's cab case: the biggest shipped city seen from the driver's seat with the
/// bus on autopilot, drawn with the cab's two mirrors and without them (their cameras switched
/// off) in rounds taken in turn; the mirrors' share of a frame is the paired rounds' median, and
/// the bytes the engine and renderer allocate a frame are counted with the mirrors on.
/// </summary>
internal static class CabDrawBenchmark
{
    public static void Run(Renderer3D renderer, double seconds)
    {
        var (biggest, _) = BenchCity.Biggest(CityLevelLoader.ShippedDirectory);
        if (biggest < 0)
        {
            Console.WriteLine("cab case: no driving levels are shipped beside the program; skipped");
            return;
        }

        var engine = BenchCity.Open(CityLevelLoader.ShippedDirectory, biggest);
        var parts = DrivingSceneParts.Of(engine)!;
        parts.Camera.Mode = FollowCameraMode.FirstPerson;
        var mirrors = parts.Bus.Parts.Cab!.Mirrors;
        for (var i = 0; i < 120; i++)
        {
            engine.Frame(1 / 60.0);
        }

        var camera = engine.Cameras.Main!;
        Action<double> frame = dt =>
        {
            engine.Frame(dt);
            Raylib.BeginDrawing();
            renderer.Draw(engine, camera, Vector3.Zero);
            Raylib.EndDrawing();
        };

        void Mirrors(bool on)
        {
            foreach (var m in mirrors)
            {
                m.Camera.Enabled = on;
            }
        }

        const int Rounds = 9;
        var slice = Math.Max(0.5, seconds) / 5;
        var with = new List<double>();
        var without = new List<double>();
        var shares = new List<double>();
        var pictureCalls = 0;
        for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
        {
            Mirrors(false);
            without.Add(CityDrawBenchmark.Measure(slice, frame));
            Mirrors(true);
            with.Add(CityDrawBenchmark.Measure(slice, frame));
            pictureCalls = Math.Max(pictureCalls, renderer.Pictures.LastDrawCalls);

            // Share of the frame with mirrors that the mirrors take: (1/with - 1/without) / (1/with).
            shares.Add(100 * (1 - (with[^1] / without[^1])));
        }

        // Bytes a driving frame allocates once everything has warmed up, with the mirrors and without.
        const int Counted = 300;
        double Allocated()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Counted; i++)
            {
                frame(1 / 60.0);
            }

            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Counted;
        }

        // Twice with the mirrors: a first count can still hold the lists growing to a new street's size.
        var first = Allocated();
        var bytes = Allocated();
        Mirrors(false);
        var bytesWithout = Allocated();
        Mirrors(true);
        Console.WriteLine($"cab case: {parts.City.Level.Name} from the driver's seat, the bus on autopilot, {Rounds} pairs of rounds:");
        Console.WriteLine($"  without the mirrors: {Median(without),7:0.0} frames/s ({1000 / Median(without):0.00} ms a frame)");
        Console.WriteLine($"  with the mirrors:    {Median(with),7:0.0} frames/s ({1000 / Median(with):0.00} ms a frame; each mirror drawn every other frame, up to {pictureCalls} instanced draws a picture)");
        Console.WriteLine($"  the mirrors' share of a frame: {Median(shares):0.0}% (median of the pairs)");
        Console.WriteLine($"  allocated a driving frame: {bytes:0.#} B with the mirrors ({first:0.#} B in the {Counted} frames before), {bytesWithout:0.#} B without (over {Counted} frames each)");
        engine.Dispose();
    }

    private static double Median(List<double> runs)
    {
        runs.Sort();
        return runs.Count == 0 ? 0 : runs[runs.Count / 2];
    }
}
