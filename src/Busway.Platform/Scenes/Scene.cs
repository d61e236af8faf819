using Busway.Platform.Core;

namespace Busway.Platform.Scenes;

/// <summary>A loaded (or loading) scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the catalogue it came from, or -1 for scenes not in one.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<SceneObject> GetRootObjects() => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (obj.RootScene == this)
        {
            return;
        }

        obj.RootScene?.RemoveRoot(obj);
        obj.RootScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.RootScene == this)
        {
            _roots.Remove(obj);
            obj.RootScene = null;
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
