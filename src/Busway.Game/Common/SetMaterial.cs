using Busway.Platform.Mathematics;

namespace Busway.Game.Common;

/// <summary>A material of a scene set: its name, main colour, outline and glow.</summary>
public sealed record SetMaterial(string Name, Color Color, float Outline, float Emission, Color? OutlineColor);
