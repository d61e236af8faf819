using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>One primitive of a posed character, placed relative to the character's feet.</summary>
public readonly record struct RigPiece(PrimitiveMesh Mesh, CharacterPart Part, Matrix4x4 Local);
