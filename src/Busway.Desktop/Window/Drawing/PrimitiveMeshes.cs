using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// One GPU mesh per primitive, used only for instanced drawing: a mesh that has been drawn
/// instanced keeps its per-instance attributes switched on, so it must never be drawn plainly,
/// nor by a shader that lays its attributes out differently. Faceted, the corners are shared
/// only within a facet and carry its normal (for shaders that light each facet once, at its
/// corners; see <see cref="FacetMesh"/>); otherwise they are welded, positions only (for
/// shaders that find facet normals from screen-space derivatives).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes;

    public PrimitiveMeshes(bool faceted)
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _meshes[(int)kind] = faceted
                ? Upload(FacetMesh.Of(PrimitiveGeometry.Build(kind)), withNormals: true)
                : Upload(PrimitiveGeometry.BuildWelded(kind), withNormals: false);
        }
    }

    public Mesh this[PrimitiveMesh kind] => _meshes[(int)kind];

    /// <summary>Uploads a mesh, with its normals or without (shaders that find facet normals themselves need none).</summary>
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
