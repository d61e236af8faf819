/*
 * Checks the order in which DataDirectory.Resolve looks for the data folder: command line,
 * BUSWAY_DATA_DIR, XDG_DATA_HOME, then the home folder. The environment and the home folder are
 * passed in as a lookup and a path, so the real ones play no part and the folders land in a
 * TempFolder.
 */
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("cli", "env", "xdg", "cli")]
    [InlineData(null, "env", "xdg", "env")]
    [InlineData(null, null, "xdg", "xdg/busway")]
    [InlineData(null, "", "xdg", "xdg/busway")]
    [InlineData(null, null, null, "home/.local/share/busway")]
    [InlineData(null, null, "relative-xdg", "home/.local/share/busway")]
    public void The_first_given_source_wins_and_the_folder_is_created(string? cli, string? env, string? xdg, string expected)
    {
        // Null, empty and "relative" names pass unchanged; others become paths inside the
        // temporary folder. A relative XDG_DATA_HOME thus reaches Resolve as it is and is passed
        // over for home.
        string? Rooted(string? name) => string.IsNullOrEmpty(name) || name.StartsWith("relative", StringComparison.Ordinal) ? name : _dir.File(name);
        var environment = new Dictionary<string, string?>
        {
            ["BUSWAY_DATA_DIR"] = Rooted(env),
            ["XDG_DATA_HOME"] = Rooted(xdg),
        };

        var resolved = DataDirectory.Resolve(Rooted(cli), name => environment.GetValueOrDefault(name), _dir.File("home"));

        Assert.Equal(Path.GetFullPath(_dir.File(expected)), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_command_line_folder_is_refused_rather_than_falling_back_to_the_players_folder(string given)
    {
        var ex = Assert.Throws<IOException>(() => DataDirectory.Resolve(given, _ => _dir.File("env"), _dir.File("home")));

        Assert.Contains("--data-dir is empty", ex.Message);
        // Usable env and home folders were on offer, so an empty temporary folder shows that
        // neither was created.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_named_in_the_error()
    {
        // A plain file stands where the parent folder would have to be, so "busway" cannot be
        // created below it.
        File.WriteAllText(_dir.File("file"), "");
        var wanted = Path.Combine(_dir.File("file"), "busway");

        var ex = Assert.Throws<IOException>(() => DataDirectory.Resolve(wanted, _ => null, null));

        Assert.Contains(wanted, ex.Message);
        Assert.Contains("--data-dir", ex.Message);
    }
}
