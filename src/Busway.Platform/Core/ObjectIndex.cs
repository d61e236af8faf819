/*
 * Answers which object has a name or tag, and which component has a type, across the engine.
 * SceneObject registers itself in its constructor, registers components as they are added, and
 * reports renames and retags, so the chains follow the live state. A lookup takes the chain from
 * its dictionary head, drops what Accept or Visible refuses, and compares or sorts the rest with
 * SceneOrder. That last step is needed because a chain holds its newest entry first, which says
 * nothing about scene order.
 */
using Busway.Platform.Scenes;


namespace Busway.Platform.Core;

/// <summary>
/// The engine's objects by name and tag, and its components by type, so a lookup visits only the
/// matches instead of walking the hierarchy. Each key heads a chain threaded through the objects
/// (or components) themselves, so indexing allocates nothing per object. Matches are filtered as a
/// walk would (destroyed, inactive, not in a loaded scene) and the first in scene order wins.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _byTag = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by exact runtime type, so an indexed component sits in one chain here; queries for a
    /// base class or interface are spread over several chains through _assignable.
    /// </summary>
    private readonly Dictionary<Type, Component> _byType = [];
    /// <summary>
    /// Remembers, for a queried type, which keys of _byType can be assigned to it.
    /// </summary>
    private readonly Dictionary<Type, Type[]> _assignable = [];
    private readonly SceneManager _scenes;

    public ObjectIndex(SceneManager scenes)
    {
        _scenes = scenes;
    }

    // ---- upkeep -------------------------------------------------------------------------

    public void Add(SceneObject o)
    {
        // Linking an object twice could make it its own neighbour and turn the chain into a loop,
        // so the flag makes a repeated Add do nothing.
        if (o.Indexed)
        {
            return;
        }

        o.Indexed = true;
        Link(_byName, o.Name, o, byTag: false);
        Link(_byTag, o.Tag, o, byTag: true);
    }

    public void Remove(SceneObject o)
    {
        if (!o.Indexed)
        {
            return;
        }

        o.Indexed = false;
        Unlink(_byName, o.Name, o, byTag: false);
        Unlink(_byTag, o.Tag, o, byTag: true);
        // Components leave the index with their object. Only the type chains change here, not the
        // object's own component list, so the forward loop skips nothing.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Remove(components[i]);
        }
    }

    /// <summary>
    /// Must run after the name has changed: oldName finds the chain to leave, and o.Name is already
    /// the key to join. An object that is not indexed needs no work, since Add reads its current
    /// name.
    /// </summary>
    public void Renamed(SceneObject o, string oldName)
    {
        if (o.Indexed)
        {
            Unlink(_byName, oldName, o, byTag: false);
            Link(_byName, o.Name, o, byTag: false);
        }
    }

    public void Retagged(SceneObject o, string oldTag)
    {
        if (o.Indexed)
        {
            Unlink(_byTag, oldTag, o, byTag: true);
            Link(_byTag, o.Tag, o, byTag: true);
        }
    }

    public void Add(Component c)
    {
        if (c.Indexed)
        {
            return;
        }

        c.Indexed = true;
        var type = c.GetType();
        if (_byType.TryGetValue(type, out var head))
        {
            head.PrevByType = c;
            c.NextByType = head;
        }
        else
        {
            // A type seen for the first time may answer queries for its bases and interfaces.
            _assignable.Clear();
        }

        // The new component becomes the head. NextByType needs no reset for the first of a type,
        // because Remove leaves both links null.
        c.PrevByType = null;
        _byType[type] = c;
    }

    public void Remove(Component c)
    {
        if (!c.Indexed)
        {
            return;
        }

        c.Indexed = false;
        var type = c.GetType();
        // With a chain C, B, A: removing C makes B the head, removing B joins C to A, and removing
        // the last one drops the key.
        if (c.PrevByType is { } prev)
        {
            prev.NextByType = c.NextByType;
        }
        else if (c.NextByType is { } next)
        {
            _byType[type] = next;
        }
        else
        {
            // Cached arrays in _assignable may still list this type. Lookups then get null from
            // GetValueOrDefault and move on, and if the type comes back, Add clears the cache
            // again.
            _byType.Remove(type);
        }

        if (c.NextByType is { } after)
        {
            after.PrevByType = c.PrevByType;
        }

        c.NextByType = null;
        c.PrevByType = null;
    }

    // ---- lookups ------------------------------------------------------------------------

    public SceneObject? FirstByName(string name) =>
        _byName.TryGetValue(name, out var head) ? First(head, byTag: false) : null;

    public SceneObject? FirstByTag(string tag) =>
        _byTag.TryGetValue(tag, out var head) ? First(head, byTag: true) : null;

    public void AllByTag(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var head))
        {
            return;
        }

        for (var o = head; o is not null; o = o.NextByTag)
        {
            if (Visible(o, includeInactive: false))
            {
                into.Add(o);
            }
        }

        into.Sort(SceneOrder.ObjectComparison);
    }

    /// <summary>Adds every match of <typeparamref name="T"/> in scene order (then component order) to <paramref name="into"/>.</summary>
    public void AllOfType<T>(List<T> into, bool includeInactive)
        where T : class
    {
        // Marks where this call's matches begin, so that the sort below leaves the caller's
        // earlier entries where they are.
        var start = into.Count;
        foreach (var type in TypesFor(typeof(T)))
        {
            for (var c = _byType.GetValueOrDefault(type); c is not null; c = c.NextByType)
            {
                if (Accept(c, includeInactive))
                {
                    // T is only known to be a class, so the compiler needs the step through
                    // object; TypesFor has already ensured that the cast succeeds.
                    into.Add((T)(object)c);
                }
            }
        }

        if (into.Count - start > 1)
        {
            // The Comparison overload sorts without wrapping a comparer in a fresh delegate.
            if (start == 0)
            {
                into.Sort(SceneOrder.Of<T>.Comparison);
            }
            else
            {
                // With 3 entries already in the list and 2 new matches, only indexes 3 and 4 are
                // sorted.
                into.Sort(start, into.Count - start, SceneOrder.Of<T>.Instance);
            }
        }
    }

    public T? FirstOfType<T>(bool includeInactive)
        where T : class
    {
        Component? best = null;
        foreach (var type in TypesFor(typeof(T)))
        {
            for (var c = _byType.GetValueOrDefault(type); c is not null; c = c.NextByType)
            {
                // Keeps the earliest match in one pass, which spares FirstOfType the list and sort
                // that AllOfType needs.
                if (Accept(c, includeInactive) && (best is null || SceneOrder.Compare(c, best) < 0))
                {
                    best = c;
                }
            }
        }

        return best as T;
    }

    /// <summary>
    /// Only a Behaviour can be refused for being disabled; other components pass whatever Enabled
    /// says. includeInactive lifts that check and the active check, but not the one for destroyed
    /// components.
    /// </summary>
    private bool Accept(Component c, bool includeInactive) =>
        !c.IsDestroyed && (includeInactive || c.Enabled || c is not Behaviour) && Visible(c.SceneObject, includeInactive);

    private SceneObject? First(SceneObject head, bool byTag)
    {
        SceneObject? best = null;
        for (var o = head; o is not null; o = byTag ? o.NextByTag : o.NextByName)
        {
            if (Visible(o, includeInactive: false) && (best is null || SceneOrder.Compare(o, best) < 0))
            {
                best = o;
            }
        }

        return best;
    }

    /// <summary>What a walk of the loaded scenes would meet: not destroyed, active unless asked, under a loaded scene.</summary>
    private bool Visible(SceneObject o, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
        {
            return false;
        }

        var scene = o.Scene;
        // An object whose root has not joined a scene cannot be found yet, even though it is
        // indexed from construction.
        if (scene is null)
        {
            return false;
        }

        if (includeInactive)
        {
            // A walk that includes inactive objects still stops at destroyed ones above.
            for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.IsDestroyed)
                {
                    return false;
                }
            }
        }

        return scene == _scenes.KeepAliveScene || Contains(_scenes.LoadedScenes, scene);
    }

    private static bool Contains(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The answer is worked out once per queried type and reused until Add meets a new component
    /// type. An empty answer is cached too, so the clearing in Add is what lets later types show
    /// up.
    /// </summary>
    private Type[] TypesFor(Type wanted)
    {
        if (_assignable.TryGetValue(wanted, out var types))
        {
            return types;
        }

        var list = new List<Type>();
        foreach (var type in _byType.Keys)
        {
            if (wanted.IsAssignableFrom(type))
            {
                list.Add(type);
            }
        }

        types = [.. list];
        _assignable[wanted] = types;
        return types;
    }

    /// <summary>
    /// Puts o in front of its chain. When the key is new, TryGetValue leaves head null and o
    /// becomes a chain of one. byTag picks the pair of links to use and must match the map passed
    /// in.
    /// </summary>
    private static void Link(Dictionary<string, SceneObject> map, string key, SceneObject o, bool byTag)
    {
        if (map.TryGetValue(key, out var head))
        {
            if (byTag)
            {
                head.PrevByTag = o;
            }
            else
            {
                head.PrevByName = o;
            }
        }

        if (byTag)
        {
            o.NextByTag = head;
            o.PrevByTag = null;
        }
        else
        {
            o.NextByName = head;
            o.PrevByName = null;
        }

        map[key] = o;
    }

    /// <summary>
    /// The key must be the one o was linked under: when o is the head, that entry is redirected to
    /// the next object or removed.
    /// </summary>
    private static void Unlink(Dictionary<string, SceneObject> map, string key, SceneObject o, bool byTag)
    {
        var prev = byTag ? o.PrevByTag : o.PrevByName;
        var next = byTag ? o.NextByTag : o.NextByName;
        if (prev is not null)
        {
            if (byTag)
            {
                prev.NextByTag = next;
            }
            else
            {
                prev.NextByName = next;
            }
        }
        else if (next is not null)
        {
            map[key] = next;
        }
        else
        {
            map.Remove(key);
        }

        if (next is not null)
        {
            if (byTag)
            {
                next.PrevByTag = prev;
            }
            else
            {
                next.PrevByName = prev;
            }
        }

        if (byTag)
        {
            o.NextByTag = o.PrevByTag = null;
        }
        else
        {
            o.NextByName = o.PrevByName = null;
        }
    }
}
