using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Game.Pedestrians;

/// <summary>
/// The population manager's spare walkers. A walker the manager removes, or one that walks off
/// the open end of its path, is parked here instead of destroyed: moved far below the city, its
/// renderers and behaviours switched off, its physics body kept (making a body again is what a
/// fresh clone costs most). The next spawn of the same template takes a parked walker back,
/// places it and switches it on, so once the pool has grown to what the crowd needs a spawn
/// allocates nothing. Only clones this pool made are taken back; anything else is not its to keep.
/// </summary>
public sealed class WalkerPool
{
    /// <summary>Where the first parked walker waits; the others stand in a row from there.</summary>
    public static readonly Vector3 ParkingOrigin = new(0f, -500f, 0f);

    /// <summary>Far enough apart that two parked walkers' trigger volumes never meet.</summary>
    public const float ParkingSpacing = 8f;

    private readonly Dictionary<SceneObject, Entry> _entries = [];
    private readonly Dictionary<Template, Stack<Entry>> _free = [];
    private readonly Dictionary<Template, int> _builtOf = [];
    private int _slots;

    /// <summary>Walkers this pool has built, out in the city or parked.</summary>
    public int Built => _entries.Count;

    /// <summary>Walkers parked, waiting to be taken again.</summary>
    public int Parked { get; private set; }

    /// <summary>
    /// A walker of <paramref name="template"/> at <paramref name="position"/>, as a fresh clone
    /// would stand there: a parked one when there is one, else a new clone.
    /// </summary>
    public SceneObject Take(Engine engine, Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(template);
        if (_free.TryGetValue(template, out var free))
        {
            while (free.TryPop(out var entry))
            {
                Parked--;
                if (entry.Person.IsDestroyed)
                {
                    // Destroyed while parked (with a scene, by a script): nothing to take back.
                    Drop(entry);
                    continue;
                }

                entry.Parked = false;
                entry.Person.Transform.SetPositionAndRotation(position, rotation);
                foreach (var c in entry.Switched)
                {
                    c.Enabled = true;
                }

                return entry.Person;
            }
        }

        return Build(engine, template, position, rotation);
    }

    /// <summary>
    /// Builds and parks walkers of each template until <paramref name="perTemplate"/> of it exist,
    /// so no spawn has to build one later, however the random picks fall (with the manager's cap
    /// as the count). Each parked walker keeps a body and a trigger in the physics world, so the
    /// game lets the pool grow as it goes instead; a measurement that must never build calls this.
    /// </summary>
    public void Prewarm(Engine engine, IReadOnlyList<Template> templates, int perTemplate)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var template in templates)
        {
            _builtOf.TryGetValue(template, out var built);
            for (var i = built; i < perTemplate; i++)
            {
                Release(Build(engine, template, ParkingOrigin, Quaternion.Identity));
            }
        }
    }

    /// <summary>
    /// Parks <paramref name="person"/> when this pool made it and it still exists (true, also when
    /// it already was parked); false for anything else, which the caller destroys as before.
    /// </summary>
    public bool Release(SceneObject person)
    {
        if (person is null || person.IsDestroyed || !_entries.TryGetValue(person, out var entry))
        {
            return false;
        }

        if (entry.Parked)
        {
            return true;
        }

        foreach (var c in entry.Switched)
        {
            c.Enabled = false;
        }

        // Forget the path and the bus: the next spawn starts it as new.
        if (person.GetComponent<PersonAI>() is { } ai)
        {
            ai.path = null;
            ai.currentWaypoint = null;
            ai.currentWaypointIndex = 0;
            ai.isPlayerInFront = false;
        }

        person.Transform.SetPositionAndRotation(ParkingOrigin + new Vector3(entry.Slot * ParkingSpacing, 0f, 0f), Quaternion.Identity);
        entry.Parked = true;
        Parked++;
        if (!_free.TryGetValue(entry.Template, out var free))
        {
            free = new Stack<Entry>();
            _free[entry.Template] = free;
        }

        free.Push(entry);
        return true;
    }

    /// <summary>True while <paramref name="person"/> is one of this pool's walkers waiting out of the city.</summary>
    public bool IsParked(SceneObject person) => person is not null && _entries.TryGetValue(person, out var entry) && entry.Parked && !person.IsDestroyed;

    /// <summary>Drops a walker that was destroyed out in the city, so the pool does not keep it.</summary>
    public void Forget(SceneObject person)
    {
        if (person is not null && _entries.TryGetValue(person, out var entry) && !entry.Parked)
        {
            Drop(entry);
        }
    }

    /// <summary>Destroys every parked walker (the manager going away without its scene).</summary>
    public void DestroyParked(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var free in _free.Values)
        {
            while (free.TryPop(out var entry))
            {
                Drop(entry);
                engine.Destroy(entry.Person);
            }
        }

        Parked = 0;
    }

    private SceneObject Build(Engine engine, Template template, Vector3 position, Quaternion rotation)
    {
        var person = engine.Instantiate(template, position, rotation);
        _entries[person] = new Entry(person, template, Switchable(person), _slots++);
        _builtOf[template] = _builtOf.GetValueOrDefault(template) + 1;
        return person;
    }

    private void Drop(Entry entry)
    {
        _entries.Remove(entry.Person);
        _builtOf[entry.Template]--;
    }

    // What goes off while parked: everything that draws or runs, over the whole tree. The body and
    // its trigger stay, far away, so switching back on builds nothing.
    private static Component[] Switchable(SceneObject person)
    {
        var list = new List<Component>();
        Collect(person, list);
        return [.. list];
    }

    private static void Collect(SceneObject o, List<Component> list)
    {
        foreach (var c in o.Components)
        {
            if (c.Enabled && c is not Rigidbody and not Collider)
            {
                list.Add(c);
            }
        }

        foreach (var child in o.Transform.Children)
        {
            Collect(child.SceneObject, list);
        }
    }

    private sealed class Entry(SceneObject person, Template template, Component[] switched, int slot)
    {
        public SceneObject Person { get; } = person;

        public Template Template { get; } = template;

        public Component[] Switched { get; } = switched;

        public int Slot { get; } = slot;

        public bool Parked { get; set; }
    }
}
