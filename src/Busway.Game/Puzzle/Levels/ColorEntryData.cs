using Busway.Game.Common;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Levels;

/// <summary>One colour's look: the plain material's colour and the outline the movable passengers wear.</summary>
public sealed class ColorEntryData
{
    public ColorType ColorType { get; set; }

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.White;

    public float OutlineWidth { get; set; } = 0.022f;
}
