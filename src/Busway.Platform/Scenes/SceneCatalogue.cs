using Busway.Platform.Hosting;
namespace Busway.Platform.Scenes;

/// <summary>Builds a scene's objects. Runs inside a batch, with new objects going into <paramref name="scene"/>.</summary>
public delegate void SceneBuilder(Engine engine, Scene scene);

/// <summary>A build list: scene builders addressed by name and by build index (their order).</summary>
public sealed class SceneCatalogue
{
    private readonly List<(string Name, SceneBuilder Build)> _entries = [];

    public SceneCatalogue(string name)
    {
        Name = name;
    }

    /// <summary>What this build list is (for messages): "game", "puzzle", ...</summary>
    public string Name { get; }

    public int Count => _entries.Count;

    public SceneCatalogue Add(string sceneName, SceneBuilder build)
    {
        if (IndexOf(sceneName) >= 0)
        {
            throw new ArgumentException($"Scene '{sceneName}' is already in the {Name} build list.", nameof(sceneName));
        }

        _entries.Add((sceneName, build));
        return this;
    }

    public int IndexOf(string sceneName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Name == sceneName)
            {
                return i;
            }
        }

        return -1;
    }

    public string NameAt(int index) => _entries[index].Name;

    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    internal SceneBuilder BuilderAt(int index) => _entries[index].Build;
}
