using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Common;

/// <summary>One colour's look: the plain material and the outlined one a passenger wears while it can move.</summary>
public sealed class ColorData
{
    public ColorType ColorType;

    /// <summary>Kept with the entry for the designer; nothing in the puzzle reads it.</summary>
    public Color Color;

    public Material Material = new("Default", Color.White);

    public Material outLineMaterial = new("Default Outline", Color.White);
}
