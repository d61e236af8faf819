namespace Busway.Platform.Storage;

/// <summary>Where the game keeps its settings and log.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "BUSWAY_DATA_DIR";

    /// <summary>
    /// The data directory as an absolute path, created if missing: the <c>--data-dir</c>
    /// value (which must not be empty), else <c>BUSWAY_DATA_DIR</c>, else <c>$XDG_DATA_HOME/busway</c>, else
    /// <c>~/.local/share/busway</c>. Throws <see cref="IOException"/> naming the folder
    /// and where it came from when it cannot be made.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, HomeDirectory());

    internal static string Resolve(string? commandLineDir, Func<string, string?> environment, string? home)
    {
        var (path, source) = Choose(commandLineDir, environment, home);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"data directory '{path}' (from {source}) is not a usable path: {ex.Message}", ex);
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"data directory '{full}' (from {source}) cannot be created: {ex.Message}", ex);
        }

        return full;
    }

    private static (string Path, string Source) Choose(string? commandLineDir, Func<string, string?> environment, string? home)
    {
        if (commandLineDir is not null)
        {
            // An empty --data-dir (a variable that was not set, say) must not quietly fall
            // through to the player's real folder.
            return string.IsNullOrWhiteSpace(commandLineDir)
                ? throw new IOException("--data-dir is empty; name the folder to use")
                : (commandLineDir, "--data-dir");
        }

        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return (fromEnv, EnvironmentVariable);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return (Path.Combine(xdg, "busway"), "XDG_DATA_HOME");
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            throw new IOException($"no data directory: the home folder is unknown; pass --data-dir or set {EnvironmentVariable}");
        }

        return (Path.Combine(home, ".local", "share", "busway"), "the home folder");
    }

    private static string? HomeDirectory()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") : home;
    }
}
