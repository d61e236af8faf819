using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Busway.Bench;

/// <summary>
/// A city of 16 times the shipped first city's area, written by the level generator's own
/// functions (scripts/make-driving-levels.py and scripts/lay-pedestrian-paths.py) into a folder of
/// its own: the first city's 80-unit blocks and seed, 12 blocks a side instead of 3, with its route
/// (stop, drop-off, tyre puncture, light) moved to the middle of the grid. Needs python3.
/// </summary>
public static class LargeCity
{
    // The generator runs its shipped cities when loaded; only its functions are taken (everything
    // above its command-line handling), then one city is made with them.
    private const string Driver = """
        import importlib.util, os, sys
        scripts, out = sys.argv[1], sys.argv[2]
        source = open(os.path.join(scripts, "make-driving-levels.py")).read()
        source = source[:source.index("\nif len(sys.argv) == 3")]
        gen = {"__name__": "make_driving_levels", "__file__": os.path.join(scripts, "make-driving-levels.py")}
        exec(compile(source, "make-driving-levels.py", "exec"), gen)
        spec = importlib.util.spec_from_file_location("lay_pedestrian_paths", os.path.join(scripts, "lay-pedestrian-paths.py"))
        lay = importlib.util.module_from_spec(spec)
        spec.loader.exec_module(lay)
        grid = [-480 + 80 * i for i in range(13)]
        file = os.path.join(out, "level-01-riverside-x16.json")
        gen["city"]("Riverside x16", file, xs=grid, zs=grid, seed=101,
                    parks={(i, k) for i in range(1, 12, 4) for k in range(1, 12, 4)}, drop_roads=[],
                    start_leg=("F5", "F6", 14), stage0_path=["F5", "F6", "G6"], pick=("F6", "G6", 40, "market", "Market Square"),
                    stage1_path=["F6", "G6", "G7", "F7", "F8"], drop=("F7", "F8", 45, "station", "Riverside Station"),
                    boarding=3, events=[("TyrePUnchetr", 0.5)], lights=[0.22])
        lay.write(file)
        """;

    /// <summary>Writes the city into a new temporary folder and returns the folder (one level file in it).</summary>
    public static string Write()
    {
        var scripts = Path.Combine(RepositoryRoot(), "scripts");
        var folder = Directory.CreateTempSubdirectory("busway-large-city-").FullName;
        var driver = Path.Combine(folder, "make-large-city.py");
        File.WriteAllText(driver, Driver);
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(driver);
        start.ArgumentList.Add(scripts);
        start.ArgumentList.Add(folder);
        using var python = Process.Start(start) ?? throw new InvalidOperationException("python3 could not be started (the large city is made by scripts/make-driving-levels.py)");
        var output = python.StandardOutput.ReadToEndAsync();
        var errors = python.StandardError.ReadToEnd();
        python.WaitForExit();
        if (python.ExitCode != 0)
        {
            throw new InvalidOperationException($"the large city's generator failed ({python.ExitCode}): {errors}{output.Result}");
        }

        File.Delete(driver);
        return folder;
    }

    /// <summary>
    /// The checkout this benchmark was built from: the first folder holding Busway.slnx above the
    /// running program, or else above this source file (a program built elsewhere that links it).
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Busway.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException($"no Busway.slnx above {AppContext.BaseDirectory} or {source}: the large city needs the repository's scripts/");
    }
}
