/*
 * Times the same city in pairs, lamps off and dry, then lamps lit and raining, and prints one line
 * of medians. Run ends without output when the engine has no driving scene parts. Its local
 * function Weather flips the lamps, rain and wetness together between the timed halves. The last
 * wet half leaves the rain on for the allocation count that follows, and the scene stays that way
 * when Run returns.
 */
using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Game.Driving.Weather;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// What the dark and the rain cost in the city case: rounds in turn with the street lights off
/// and a dry road, then at night in the rain (every lamp's pool and the headlights' beams, the
/// wet road's streaks, the falling drops), and what the renderer allocates a frame in the rain.
/// </summary>
internal static class WeatherDrawBenchmark
{
    public static void Run(Engine engine, Renderer3D renderer, Action<double> frame, double slice)
    {
        var parts = DrivingSceneParts.Of(engine);
        if (parts is null)
        {
            return;
        }

        var render = engine.Render;
        // Inactive lights count too, so lamps that are switched off are still found; directional
        // ones are left out so that Weather never toggles the sun.
        var lights = engine.FindObjectsOfType<Light>(includeInactive: true).Where(l => l.Type != LightType.Directional).ToList();
        if (lights.Count == 0)
        {
            StreetLights.SwitchOn(engine, parts.City, parts.Bus, TimeOfDay.Night);
            // The first list was filled before the lamps were switched on, so the search runs
            // again.
            lights = [.. engine.FindObjectsOfType<Light>(includeInactive: true).Where(l => l.Type != LightType.Directional)];
        }

        var sun = render.MainLight;
        // Applied once for both halves, so the dry rounds also run under the night look.
        DayLooks.For(TimeOfDay.Night, rain: true).Apply(render, sun);
        void Weather(bool wet)
        {
            foreach (var l in lights)
            {
                l.SceneObject.SetActive(wet);
            }

            render.Rain = wet ? 1f : 0f;
            render.Wetness = wet ? 1f : 0f;
        }

        const int Rounds = 5;
        var dry = new List<double>();
        var wetRuns = new List<double>();
        var costs = new List<double>();
        var pools = 0;
        for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
        {
            Weather(false);
            dry.Add(CityDrawBenchmark.Measure(slice, frame));
            Weather(true);
            wetRuns.Add(CityDrawBenchmark.Measure(slice, frame));
            pools = renderer.LastLightPools;
            // Taken per pair, before the sorts below break the pairing: 200 dry against 150 wet
            // gives 25.
            costs.Add(100 * (dry[^1] - wetRuns[^1]) / dry[^1]);
        }

        var camera = engine.Cameras.Main!;
        long bytes = 0;
        const int Frames = 240;
        for (var i = 0; i < Frames; i++)
        {
            engine.Frame(1 / 60.0);
            Raylib.BeginDrawing();
            // Read after the engine's frame, so only what is allocated during the renderer's Draw
            // is added.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            renderer.Draw(engine, camera, Vector3.Zero);
            bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            Raylib.EndDrawing();
        }

        costs.Sort();
        dry.Sort();
        wetRuns.Sort();
        Console.WriteLine($"  at night in the rain ({lights.Count} lights, {pools} pools lit near the eye, {RainStreaks.MostDrops} drops): {wetRuns[wetRuns.Count / 2],7:0.0} frames/s against {dry[dry.Count / 2]:0.0} dry and unlit ({costs[costs.Count / 2]:0.0}% below, the median of {Rounds} pairs); the renderer allocates {bytes / (double)Frames:0} B a frame in the rain");
    }
}
