using System.Numerics;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>One primitive to draw: its local-to-world matrix in the game's frame, colour and glow.</summary>
public readonly record struct DrawInstance(Matrix4x4 World, Color Color, float Emission);
