/*
 * Ties one named object to its Transform, its components and the engine services that track it.
 * The object holds its own state, while changes are passed on: names, tags and components to
 * Engine.Objects, and activity, new components and parent changes to Engine.Lifecycle. The
 * hierarchy itself lives in Transform, so searches up or down follow its links and come back to
 * the object at each step. Scene membership is stored on roots, and a child finds its scene
 * through its root.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Platform.Core;

/// <summary>
/// An object of a scene: a transform, a name, a tag, a layer, an active flag and components.
/// Create them through <see cref="Engine.Create(string, Transform?)"/> or a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    private string _name;
    private int _layer;

    /// <summary>
    /// The name, tag and transform must be in place before Objects.Add, which uses the first two as
    /// keys. The object has no scene yet, so lookups pass over it until it joins one or gets a
    /// parent that has.
    /// </summary>
    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        _name = name;
        Transform = new Transform(this);
        engine.Objects.Add(this);
    }

    public Engine Engine { get; }

    public string Name
    {
        get => _name;
        set
        {
            // An unchanged name leaves the index alone. Otherwise the field changes first, because
            // Renamed reads the new key from Name and is handed the old one.
            if (_name != value)
            {
                var old = _name;
                _name = value;
                Engine.Objects.Renamed(this, old);
            }
        }
    }

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            // Null and empty become "Untagged", so the tag index always gets a usable key. Setting
            // null on an untagged object therefore counts as no change.
            var tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (_tag != tag)
            {
                var old = _tag;
                _tag = tag;
                Engine.Objects.Retagged(this, old);
            }
        }
    }

    /// <summary>Layer number 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].OnLayerChanged();
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    // Links of the engine's name and tag chains (see ObjectIndex).
    internal bool Indexed { get; set; }

    internal SceneObject? NextByName { get; set; }

    internal SceneObject? PrevByName { get; set; }

    internal SceneObject? NextByTag { get; set; }

    internal SceneObject? PrevByTag { get; set; }

    /// <summary>The scene of a root object; children answer with their root's scene.</summary>
    public Scene? Scene
    {
        get => Transform.Parent is null ? RootScene : Transform.Root.SceneObject.RootScene;
    }

    internal Scene? RootScene { get; set; }

    /// <summary>
    /// Gives -1 when RootScene is null, as for an object that has not joined a scene as a root.
    /// </summary>
    internal int RootIndex => RootScene?.RootIndexOf(this) ?? -1;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        Engine.Lifecycle.RefreshHierarchy(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Takes a component that has no owner yet and throws if it has one or if this object is
    /// destroyed, before anything is changed.
    /// </summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }

        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        }

        // The owner is set first because index lookups read SceneObject to judge visibility. Sync
        // comes last, when the component is already owned, listed and findable.
        component.SceneObject = this;
        _components.Add(component);
        Engine.Objects.Add(component);
        Engine.Lifecycle.Sync(component);
        return component;
    }

    /// <summary>
    /// Undoes the index and list entries made by AddComponent; this method leaves the component's
    /// SceneObject set.
    /// </summary>
    internal void RemoveComponentInternal(Component c)
    {
        Engine.Objects.Remove(c);
        _components.Remove(c);
    }

    /// <summary>
    /// Returns the first match in the order the components were added. T may be an interface or a
    /// base class, and destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On a false return the out value is null despite its non-null type, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>This object first, then descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole branch, so nothing below it is visited
        // unless includeInactive is set.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The recursion fills one shared list, so results come out parent before child and no list is
    /// made per object.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object and climbs to the root without looking at active flags, so a match
        // on an inactive ancestor is returned too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the descendants for a name (not this object).</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            // Each child's branch is finished before the next child is tried, so a deep match
            // under the first child wins over a direct second child.
            var deeper = child.SceneObject.FindDescendant(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>
    /// Called by Transform.SetParent once the links have changed, so Transform.Parent is the new
    /// parent and oldParent the previous one.
    /// </summary>
    internal void OnParentChanged(Transform? oldParent)
    {
        var scene = Engine.Scenes;
        if (Transform.Parent is null)
        {
            // Became a root: join the scene of the old root (or the scene objects are created in).
            var target = oldParent?.Root.SceneObject.RootScene ?? scene.SceneForNewObjects;
            target.AddRoot(this);
        }
        else if (RootScene is not null)
        {
            // A former root leaves its scene's root list, and Scene is then answered by the new
            // root. A move between two parents has no root entry to drop.
            RootScene.RemoveRoot(this);
        }

        // Runs after the scene change, so the refresh sees both the new parent and the new scene
        // membership.
        Engine.Lifecycle.RefreshHierarchy(this);
    }

    public override string ToString() => $"SceneObject '{Name}'";

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
