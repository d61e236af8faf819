namespace Busway.Desktop.Tests.Window;

/// <summary>
/// A test of the real game in a window on the shared virtual display, with a fresh folder of its
/// own for its scripts, data and pictures, removed afterwards.
/// </summary>
public abstract class WindowTest : IClassFixture<VirtualDisplay>, IDisposable
{
    protected WindowTest(VirtualDisplay display, string name)
    {
        Display = display;
        Dir = Path.Combine(Path.GetTempPath(), "busway-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    protected VirtualDisplay Display { get; }

    protected string Dir { get; }

    /// <summary>The options of a quiet driving run: lockstep, no consent form, no ads, a fixed seed.</summary>
    protected static IReadOnlyList<string> QuietDrive { get; } = ["--fixed-step", "--consent", "not-required", "--ads-fill", "0", "--seed", "3"];

    /// <summary>Runs the game in the window with <paramref name="options"/> and <paramref name="script"/>, its data and pictures in this test's folder.</summary>
    protected BuswayRun RunScript(string script, IEnumerable<string> options) =>
        BuswayRun.Start(
            [.. options, "--script", script, "--data-dir", Path.Combine(Dir, "data"), "--screenshot-dir", Dir],
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Display },
            TimeSpan.FromSeconds(120));

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
