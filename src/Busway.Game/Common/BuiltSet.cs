using Busway.Platform.Core;

namespace Busway.Game.Common;

/// <summary>What building a scene set made: each tagged object with its entry, in build order.</summary>
public sealed class BuiltSet
{
    private readonly List<(SetObject Entry, SceneObject Object)> _tagged = [];

    public IEnumerable<(SetObject Entry, SceneObject Object)> Tagged(string tag) => _tagged.Where(t => t.Entry.Tag == tag);

    internal void Add(SetObject entry, SceneObject obj)
    {
        if (entry.Tag is not null)
        {
            _tagged.Add((entry, obj));
        }
    }
}
