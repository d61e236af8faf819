namespace Busway.Platform.Rendering;

/// <summary>
/// A picture that a camera draws into instead of the window (a mirror's view of the road
/// behind), shown in the world by the <see cref="PictureSurface"/>s that name it. The window
/// keeps the pixels; the engine only says how big the picture is and who shows it.
/// </summary>
public sealed class RenderTarget
{
    private readonly List<PictureSurface> _surfaces = [];

    public RenderTarget(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float Aspect => Width / (float)Height;

    /// <summary>The live surfaces showing this picture.</summary>
    public IReadOnlyList<PictureSurface> Surfaces => _surfaces;

    /// <summary>How many times a host has drawn the picture (a headless one never does).</summary>
    public int TimesDrawn { get; private set; }

    /// <summary>Called by the host each time it has drawn the picture afresh.</summary>
    public void MarkDrawn() => TimesDrawn++;

    internal void Add(PictureSurface s)
    {
        if (!_surfaces.Contains(s))
        {
            _surfaces.Add(s);
        }
    }

    internal void Remove(PictureSurface s) => _surfaces.Remove(s);
}
