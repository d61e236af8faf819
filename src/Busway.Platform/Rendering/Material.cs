using Busway.Platform.Mathematics;
namespace Busway.Platform.Rendering;

/// <summary>
/// How a surface looks. Materials are shared objects: every renderer pointing at the same
/// material changes with it. A renderer's <see cref="MeshRenderer.Material"/> makes a private
/// copy the first time it is read, so recolouring one passenger never recolours the others.
/// </summary>
public sealed class Material
{
    public Material(string name, Color mainColor)
    {
        Name = name;
        MainColor = mainColor;
    }

    public string Name { get; set; }

    public Color MainColor { get; set; }

    /// <summary>Colour of the rim drawn around the object when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor { get; set; } = new(0.08f, 0.08f, 0.1f);

    /// <summary>Rim thickness in world units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>0 is fully lit by the scene's lights; 1 glows at its own colour (lamps, screens, sparks).</summary>
    public float Emission { get; set; }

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
