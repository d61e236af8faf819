namespace Busway.Platform.Physics;

/// <summary>
/// The 32 layers of one engine: their names and which pairs of layers collide (and meet in
/// triggers). Every pair collides until the game says otherwise. Ray casts ignore the matrix and
/// use the mask they are given.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Objects on this layer are left out of ray casts that use the default mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int UI = 5;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: the mask of a ray cast that names none.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private readonly string[] _names = new string[Count];

    // Bit b of _collides[a] says whether layers a and b collide; kept symmetric.
    private readonly uint[] _collides = new uint[Count];

    internal Layers()
    {
        Array.Fill(_names, string.Empty);
        Array.Fill(_collides, uint.MaxValue);
        _names[Default] = "Default";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[UI] = "UI";
    }

    /// <summary>Bumped on every change of the collision matrix, so the world can drop contacts it no longer allows.</summary>
    internal int MatrixVersion { get; private set; }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string this[int layer] => _names[Check(layer)];

    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : string.Empty;

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(_names, name);
    }

    /// <summary>Names a layer. A name belongs to one layer only.</summary>
    public void SetName(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}; cannot give it to layer {layer}.", nameof(name));
        }

        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; an unknown name is an error that lists the known ones.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        var value = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                var known = string.Join(", ", _names.Where(n => n.Length > 0).Select(n => $"'{n}'"));
                throw new ArgumentException($"Unknown layer '{name}'. Named layers: {known}.", nameof(names));
            }

            value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    public bool Collide(int a, int b) => (_collides[Check(a)] & (1u << Check(b))) != 0;

    /// <summary>Switches collisions (and trigger calls) between two layers on or off, both ways.</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide == Collide(a, b))
        {
            return;
        }

        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }

        MatrixVersion++;
    }

    public void IgnoreCollision(int a, int b, bool ignore = true) => SetCollision(a, b, !ignore);

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public LayerMask CollisionMask(int layer) => new((int)_collides[Check(layer)]);

    // Runs on physics worker threads: plain reads of a layer pair, no checks.
    internal bool CollideUnchecked(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    internal static int Check(int layer)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is a number from 0 to {Count - 1}.");
        }

        return layer;
    }
}
