/*
 * Follows one release archive through its whole life in a single test: unpack, inspect, install,
 * play headless, play in a window, uninstall. The steps build on each other, so their order is
 * fixed: the unpacked folder is deleted after the install, and everything later uses the installed
 * copy. Archive finds or builds the package, Which locates the real shell tools, and Run starts
 * each process with a cleared environment and a chosen PATH. The window run uses the display of
 * the VirtualDisplay fixture that xUnit passes in.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Busway.Desktop.Tests.Window;
using Busway.Game.Tests.Audio;

namespace Busway.Desktop.Tests.Release;

/// <summary>
/// The release archive as a player gets it: unpacked into an empty folder, installed with
/// `./install.sh --user` into an empty home, and the installed game run headless and in a
/// window with nothing on its PATH but a few shell tools (no .NET anywhere). The archive is the
/// one scripts/test.sh built (BUSWAY_RELEASE_ARCHIVE); run alone, the test builds it itself.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReleaseArchiveTests : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// The PATH of the installer and the game holds these names and no others. A script that starts
    /// to call another tool by name fails here until the tool is added, which also means that
    /// players need it.
    /// </summary>
    private static readonly string[] ShellTools = ["sh", "dirname", "readlink", "rm", "mkdir", "cp", "mv", "ln", "chmod"];

    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-release-").FullName;

    public ReleaseArchiveTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_archive_unpacks_installs_under_local_and_the_installed_game_runs_without_dotnet()
    {
        var archive = Archive();
        var name = $"busway-{Busway.Desktop.Cli.GameLauncher.Version}-linux-x64";
        Assert.Equal($"{name}.tar.gz", Path.GetFileName(archive));

        var unpacked = Directory.CreateDirectory(Path.Combine(_dir, "unpacked")).FullName;
        // Unpacking uses the test's own PATH, because tar is not among the player's tools.
        Assert.Equal(0, Run("tar", ["-xzf", archive, "-C", unpacked], Environment.GetEnvironmentVariable("PATH")!).Code);
        var root = Path.Combine(unpacked, name);
        // The archive must hold a single top folder with the same name as the archive, so
        // unpacking does not scatter files.
        Assert.Equal([name], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));

        // What the archive holds: the launcher and installer, the menu entry and icon, the
        // README, a licence per bundled library, and one native executable (no IL, no runtime to find).
        foreach (var f in new[] { "busway", "install.sh", "lib/busway" })
        {
            // The execute bit has to survive packing and unpacking, or the player could not start
            // these files.
            Assert.True(File.GetUnixFileMode(Path.Combine(root, f)).HasFlag(UnixFileMode.UserExecute), $"{f} is not executable");
        }

        // A native Linux executable starts with the byte 0x7F and the letters ELF; a shell script
        // under this name would fail.
        Assert.Equal("\u007fELF"u8.ToArray(), File.ReadAllBytes(Path.Combine(root, "lib/busway"))[..4]);
        Assert.True(File.Exists(Path.Combine(root, "lib/libraylib.so")));
        Assert.True(File.Exists(Path.Combine(root, "lib/Assets/Fonts/DejaVuSans.ttf")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(root, "lib/Content/Driving"), "*.json"));
        Assert.Empty(Directory.GetFiles(root, "*.dll", SearchOption.AllDirectories));
        Assert.Contains("## Two commands", File.ReadAllText(Path.Combine(root, "README.md")));
        Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(root, "busway.svg")));
        var licences = Directory.GetFiles(Path.Combine(root, "LICENSES")).Select(Path.GetFileName).ToList();
        foreach (var library in new[] { "raylib", "Raylib-cs", "Jitter2", "System.CommandLine", "dotnet-runtime", "DejaVu-fonts" })
        {
            Assert.Contains($"{library}.txt", licences);
        }

        // The player's shell: a few tools, no dotnet, an empty home.
        var tools = Directory.CreateDirectory(Path.Combine(_dir, "tools")).FullName;
        foreach (var tool in ShellTools)
        {
            File.CreateSymbolicLink(Path.Combine(tools, tool), Which(tool));
        }

        // Proves the premise of the runs below: command -v gives a non-zero code when the shell
        // finds no dotnet on this PATH.
        Assert.NotEqual(0, Run("sh", ["-c", "command -v dotnet"], tools).Code);
        var home = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        var install = Run(Path.Combine(root, "install.sh"), ["--user"], tools, home);
        Assert.True(install.Code == 0, install.Errors);

        var local = Path.Combine(home, ".local");
        var command = Path.Combine(local, "bin", "busway");
        var entry = File.ReadAllLines(Path.Combine(local, "share/applications/busway.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=Busway", entry);
        Assert.Contains("Icon=busway", entry);
        // The entry holds the full path in quotes, so it works without ~/.local/bin on the PATH
        // and with a space in the home folder's name.
        Assert.Contains($"Exec=\"{command}\"", entry);
        Assert.True(File.Exists(Path.Combine(local, "share/icons/hicolor/scalable/apps/busway.svg")));

        // The installed copy stands on its own: the unpacked folder can go.
        Directory.Delete(unpacked, recursive: true);
        var script = Path.Combine(_dir, "drive.txt");
        // The times here fix the windows measured below: two seconds of driving, then the horn
        // held for half a second, so the horn sounds from 2.0 to 2.5.
        File.WriteAllLines(script, ["drive 0 0", "wait 2", "key H 0.5", "dump -", "quit"]);
        var capture = Path.Combine(_dir, "mix.wav");
        var headless = Run(command, ["--headless", "--fixed-step", "--data-dir", Path.Combine(_dir, "data"), "--audio-capture", capture, "--script", script], tools, home);
        Assert.True(headless.Code == 0, headless.Errors);
        // The dump is the last non-empty line of the output; anything printed after it would break
        // the parse.
        var dump = JsonNode.Parse(headless.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!;
        Assert.Equal("Gameplay", (string?)dump["activeScene"]);
        Assert.Contains(dump["audio"]!["playing"]!.AsArray(), v => (string?)v!["clip"] == "horn");
        var mix = WavFile.Read(capture);
        // Compares the horn's half second with the second of driving before it, so no absolute
        // loudness is needed. With a level of 0.05 before the horn, the level with it must be
        // above 0.10.
        Assert.True(mix.Rms(2.0, 2.5) > 2 * mix.Rms(1.0, 2.0), "the packaged game's horn is not in its capture");

        var shot = Path.Combine(_dir, "menu.png");
        var menu = Path.Combine(_dir, "menu.txt");
        File.WriteAllLines(menu, ["wait 1", $"screenshot {shot}", "quit"]);
        // Leaving out --headless and passing a display makes this run open a real window.
        var window = Run(command, ["--fixed-step", "--scene", "MainMenu", "--data-dir", Path.Combine(_dir, "data"), "--script", menu], tools, home, _display.Display);
        Assert.True(window.Code == 0, window.Errors);
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        // A blank 1280×720 frame packs into a few kilobytes; a drawn menu with its text does not.
        Assert.True(png.Length > 20_000, $"the packaged game's window drew next to nothing ({png.Length} bytes)");

        // Runs the installer's installed copy, since the unpacked one is gone by now; it therefore
        // has to be able to remove the folder it lies in.
        var uninstall = Run(Path.Combine(local, "lib/busway/install.sh"), ["--user", "--uninstall"], tools, home);
        Assert.True(uninstall.Code == 0, uninstall.Errors);
        Assert.False(Directory.Exists(Path.Combine(local, "lib/busway")));
        Assert.False(File.Exists(command));
        Assert.False(File.Exists(Path.Combine(local, "share/applications/busway.desktop")));
    }

    /// <summary>The archive scripts/test.sh made, or a fresh one from scripts/package.sh.</summary>
    private static string Archive()
    {
        // An empty variable counts as unset and leads to a fresh build. A set one must name an
        // existing file, so a wrong path fails instead of quietly testing another archive.
        if (Environment.GetEnvironmentVariable("BUSWAY_RELEASE_ARCHIVE") is { Length: > 0 } built)
        {
            Assert.True(File.Exists(built), $"BUSWAY_RELEASE_ARCHIVE names {built}, which does not exist");
            return built;
        }

        var repo = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the folder that holds the solution file. At the
        // root of the file system GetDirectoryName returns null, which ends the search with an
        // error.
        while (!File.Exists(Path.Combine(repo, "Busway.slnx")))
        {
            repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("the tests do not run inside the repository");
        }

        var package = Run(Path.Combine(repo, "scripts", "package.sh"), [], Environment.GetEnvironmentVariable("PATH")!, timeout: TimeSpan.FromMinutes(10));
        Assert.True(package.Code == 0, package.Errors);
        // The script must print the archive's path as its last non-empty line.
        return package.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }

    /// <summary>
    /// Takes the first match in PATH order, as a shell would, and throws if no folder has the tool.
    /// </summary>
    private static string Which(string tool) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, tool)).First(File.Exists);

    private static (int Code, string Output, string Errors) Run(string file, IEnumerable<string> args, string path, string? home = null, string? display = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Passing arguments one by one leaves the quoting to .NET, so paths with spaces stay
        // whole.
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Only what a player's session would have: no DOTNET_ variables, nothing of the SDK's.
        var keep = info.Environment.Where(e => e.Key is "LANG" or "TMPDIR").ToList();
        info.Environment.Clear();
        foreach (var (k, v) in keep)
        {
            info.Environment[k] = v;
        }

        info.Environment["PATH"] = path;
        // Without a home or a display the variable stays unset, as the clear removed the test's
        // own.
        if (home is not null)
        {
            info.Environment["HOME"] = home;
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using var p = Process.Start(info)!;
        // A child that reads its input gets the end of the stream at once instead of waiting for
        // text.
        p.StandardInput.Close();
        // Both streams are read while the child runs. If they were read after the wait, a child
        // that filled a pipe would block and run into the time-out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
        {
            // Kills the children too, because a script such as package.sh starts other processes
            // that would outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }

        p.WaitForExit();
        // Each Result waits until its stream has ended, so the returned texts are complete.
        return (p.ExitCode, output.Result, errors.Result);
    }
}
