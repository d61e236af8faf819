using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// One GPU mesh per primitive, corners welded (the shader shades flat facets), used only for
/// instanced drawing: a mesh that has been drawn instanced keeps its per-instance attribute
/// switched on, so it must never be drawn plainly.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes;

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _meshes[(int)kind] = Upload(PrimitiveGeometry.BuildWelded(kind), withNormals: false);
        }
    }

    public Mesh this[PrimitiveMesh kind] => _meshes[(int)kind];

    /// <summary>Uploads a mesh; the scene shader finds facet normals itself, so they are left out by default.</summary>
    public static Mesh Upload(MeshData data, bool withNormals)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };

        // raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        data.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
        if (withNormals)
        {
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * sizeof(float)));
            data.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        }

        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }
}
