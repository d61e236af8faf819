using Busway.Desktop.Tests.Window;

namespace Busway.Desktop.Tests.Cli;

/// <summary>
/// The real executable refusing to start, with one line and its exit code: no display to open
/// a window on, or an empty data folder. Run as a process so the environment is its own.
/// </summary>
public sealed class StartRefusalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-refusal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // No display at all is covered by the window tests.

    /// <summary>An X display number with no server behind it on this machine.</summary>
    private static string AbsentDisplay()
    {
        for (var n = 77; n < 200; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
            {
                return $":{n}";
            }
        }

        throw new InvalidOperationException("every X display number from 77 on is taken");
    }

    [Theory]
    [InlineData("an absent X server", "cannot open the display :")]
    [InlineData("only Wayland", "only WAYLAND_DISPLAY is set")]
    public void Without_a_display_that_opens_the_window_game_says_so_in_one_line_and_exits_3(string kind, string message)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = kind == "an absent X server" ? AbsentDisplay() : null,
            ["WAYLAND_DISPLAY"] = kind == "only Wayland" ? "wayland-0" : null,
        };

        var run = BuswayRun.Start(["--data-dir", _dir], environment, TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}: {run.Errors}");
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("busway: ", line);
        Assert.Contains(message, line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void An_empty_data_folder_is_refused_and_the_players_own_folder_is_left_alone()
    {
        var home = Path.Combine(_dir, "home");
        var xdg = Path.Combine(_dir, "xdg");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(xdg);
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = xdg,
            ["BUSWAY_DATA_DIR"] = null,
        };

        var run = BuswayRun.Start(["--headless", "--data-dir", "", "--script", "-"], environment, TimeSpan.FromSeconds(60));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--data-dir needs a folder", run.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(home));
        Assert.Empty(Directory.GetFileSystemEntries(xdg));
    }
}
