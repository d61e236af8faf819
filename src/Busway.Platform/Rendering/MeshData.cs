namespace Busway.Platform.Rendering;

/// <summary>Vertex positions and normals (xyz each) and triangle indices of a generated mesh.</summary>
public sealed record MeshData(float[] Positions, float[] Normals, ushort[] Indices)
{
    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
