using Busway.Platform.Mathematics;
namespace Busway.Platform.Rendering;

/// <summary>
/// How a surface looks. Materials are shared objects: every renderer pointing at the same
/// material changes with it. A renderer's <see cref="MeshRenderer.Material"/> makes a private
/// copy the first time it is read, so recolouring one passenger never recolours the others.
/// </summary>
public sealed class Material
{
    // The renderers drawing with this material, told when it changes so they are packed again.
    private readonly List<MeshRenderer> _users = [];
    private Color _mainColor;
    private Color _outlineColor = new(0.08f, 0.08f, 0.1f);
    private float _outlineWidth;
    private float _emission;

    public Material(string name, Color mainColor)
    {
        Name = name;
        _mainColor = mainColor;
    }

    public string Name { get; set; }

    public Color MainColor
    {
        get => _mainColor;
        set => Set(ref _mainColor, value);
    }

    /// <summary>Colour of the rim drawn around the object when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    /// <summary>Rim thickness in world units; 0 draws no outline.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

    /// <summary>0 is fully lit by the scene's lights; 1 glows at its own colour (lamps, screens, sparks).</summary>
    public float Emission
    {
        get => _emission;
        set => Set(ref _emission, value);
    }

    internal void AddUser(MeshRenderer r)
    {
        if (r.MaterialSlot < 0)
        {
            r.MaterialSlot = _users.Count;
            _users.Add(r);
        }
    }

    internal void RemoveUser(MeshRenderer r)
    {
        var at = r.MaterialSlot;
        if (at < 0 || at >= _users.Count || _users[at] != r)
        {
            return;
        }

        var last = _users[^1];
        _users[at] = last;
        last.MaterialSlot = at;
        _users.RemoveAt(_users.Count - 1);
        r.MaterialSlot = -1;
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        for (var i = 0; i < _users.Count; i++)
        {
            _users[i].MarkDrawDirty();
        }
    }

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    /// <summary>A fresh copy, named like an instance of this material.</summary>
    public Material Clone() => new(Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? Name : Name + " (Instance)", MainColor)
    {
        OutlineColor = OutlineColor,
        OutlineWidth = OutlineWidth,
        Emission = Emission,
    };

    public override string ToString() => $"Material '{Name}' {MainColor.ToHex()}";
}
