namespace Busway.Platform.Rendering;

/// <summary>
/// The live cameras; the main one is the live camera tagged "MainCamera" of highest depth, else the
/// deepest. Cameras that draw into a picture (<see cref="Camera.Target"/>) are never the main one.
/// </summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _live = [];

    public IReadOnlyList<Camera> Live => _live;

    public Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in _live)
            {
                if (c.Target is null && c.SceneObject.Tag == "MainCamera" && (best is null || c.Depth > best.Depth))
                {
                    best = c;
                }
            }

            if (best is not null)
            {
                return best;
            }

            foreach (var c in _live)
            {
                if (c.Target is null && (best is null || c.Depth > best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    internal void Add(Camera c)
    {
        if (!_live.Contains(c))
        {
            _live.Add(c);
        }
    }

    internal void Remove(Camera c) => _live.Remove(c);
}
