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

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
