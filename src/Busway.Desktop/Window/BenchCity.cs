using System.Diagnostics;
using Busway.Game;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Platform.Hosting;
using Busway.Platform.Vehicles;

namespace Busway.Desktop.Window;

/// <summary>
/// A driving level as the draw benchmark runs it: the game's own scene with 20 cars and the bus
/// on autopilot, at 1280×720, a couple of seconds in.
/// </summary>
internal static class BenchCity
{
    /// <summary>The shipped level with the most buildings (-1 when none is shipped).</summary>
    public static (int Index, int Buildings) Biggest(string directory)
    {
        var files = CityLevelLoader.LevelFiles(directory);
        var biggest = -1;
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

        return (biggest, most);
    }

    public static Engine Open(string directory, int index)
    {
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 7 });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        GameCatalogue.Install(engine);
        var setup = engine.Services.Get<DrivingSetup>();
        setup.LevelDirectory = directory;
        setup.LevelIndex = index;
        engine.Services.Get<ITrafficService>().DesiredCount = ITrafficService.DefaultCount;
        engine.Services.Get<IVehicleController>().Autopilot = true;
        engine.Scenes.LoadSceneNow(DrivingScene.Name);
        engine.Frame(1 / 60.0);
        return engine;
    }

    /// <summary>
    /// Writes the city of 16 times the biggest shipped one's area with the level generator
    /// (scripts/make-driving-levels.py --large, then its pavement paths), into a folder of its
    /// own; null with the reason when the scripts or python3 cannot be found.
    /// </summary>
    public static string? WriteLarge(out string why)
    {
        var scripts = FindScripts();
        if (scripts is null)
        {
            why = "the level generator (scripts/make-driving-levels.py) is not beside the program or the working folder";
            return null;
        }

        var folder = Path.Combine(Path.GetTempPath(), $"busway-large-city-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "level-01-summit-16x.json");
        if (!RunPython(Path.Combine(scripts, "make-driving-levels.py"), ["--large", file], out why) ||
            !RunPython(Path.Combine(scripts, "lay-pedestrian-paths.py"), [file], out why))
        {
            return null;
        }

        why = string.Empty;
        return folder;
    }

    private static string? FindScripts()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var scripts = Path.Combine(dir.FullName, "scripts");
                if (File.Exists(Path.Combine(scripts, "make-driving-levels.py")))
                {
                    return scripts;
                }
            }
        }

        return null;
    }

    private static bool RunPython(string script, string[] args, out string why)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            why = p.ExitCode == 0 ? string.Empty : $"{Path.GetFileName(script)} failed: {err.Trim()}";
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = $"python3 could not be run ({e.Message})";
            return false;
        }
    }
}
