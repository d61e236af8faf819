namespace Busway.Platform.Rendering;

/// <summary>What makes instances drawable in one call: the same mesh in the same pass.</summary>
public readonly record struct BatchKey(PrimitiveMesh Mesh, DrawPass Pass);
