using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Busway.Bench;

/// <summary>
/// A city of 16 times the shipped Summit's area, written by the level generator itself
/// (scripts/make-driving-levels.py --large FILE, then scripts/lay-pedestrian-paths.py FILE) into a
/// folder of its own: Summit's streets, route and stops in its south-west corner and the grid
/// carried on four times as far each way, so the route driven is Summit's. Needs python3.
/// </summary>
public static class LargeCity
{
    /// <summary>Where Summit stands in the shipped level list (the city the large one grows from).</summary>
    public const int SummitIndex = 5;

    /// <summary>Writes the city into a new temporary folder and returns the folder (one level file in it).</summary>
    public static string Write()
    {
        var scripts = Path.Combine(RepositoryRoot(), "scripts");
        var folder = Directory.CreateTempSubdirectory("busway-large-city-").FullName;
        var file = Path.Combine(folder, "level-01-summit-16x.json");
        try
        {
            RunPython(Path.Combine(scripts, "make-driving-levels.py"), "--large", file);
            RunPython(Path.Combine(scripts, "lay-pedestrian-paths.py"), file);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }

        return folder;
    }

    private static void RunPython(string script, params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var python = Process.Start(start) ?? throw new InvalidOperationException($"python3 could not be started (the large city is made by {Path.GetFileName(script)})");
        var output = python.StandardOutput.ReadToEndAsync();
        var errors = python.StandardError.ReadToEnd();
        python.WaitForExit();
        if (python.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(script)} failed making the large city ({python.ExitCode}): {errors}{output.Result}");
        }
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
