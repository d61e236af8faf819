using Busway.Platform.Hosting;
namespace Busway.Platform.Core;

/// <summary>
/// Builds a fresh object tree on request: a factory, never a copy of live objects, so a clone
/// starts from the same state however the last one was changed.
/// </summary>
public sealed class Template
{
    private readonly Func<Engine, Transform?, SceneObject> _build;

    public Template(string name, Func<Engine, Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Engine engine, Transform? parent) => _build(engine, parent);

    public override string ToString() => $"Template '{Name}'";
}
