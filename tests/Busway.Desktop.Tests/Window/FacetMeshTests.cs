using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Tests.Window;

/// <summary>
/// The meshes the scene shader lights once a facet: a flat output takes a triangle's last
/// corner's value, so that corner must carry the triangle's own facet normal.
/// </summary>
public class FacetMeshTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Disc)]
    [InlineData(PrimitiveMesh.Prism)]
    public void Each_triangle_ends_on_a_corner_with_its_facets_outward_normal_and_keeps_its_corners_in_order(PrimitiveMesh kind)
    {
        var source = PrimitiveGeometry.Build(kind);
        var mesh = FacetMesh.Of(source);

        // Corners are copied only where one would need two normals: never more than twice the welded ones.
        var welded = PrimitiveGeometry.BuildWelded(kind).VertexCount;
        Assert.Equal(source.Indices.Length, mesh.Indices.Length);
        Assert.InRange(mesh.VertexCount, welded, 2 * welded);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var corners = new[] { At(mesh.Positions, mesh.Indices[t]), At(mesh.Positions, mesh.Indices[t + 1]), At(mesh.Positions, mesh.Indices[t + 2]) };
            var original = new[] { At(source.Positions, source.Indices[t]), At(source.Positions, source.Indices[t + 1]), At(source.Positions, source.Indices[t + 2]) };

            // The primitive's own triangle, corner for corner (welded where corners meet): the
            // rasteriser fills it as before.
            Assert.All(Enumerable.Range(0, 3), k => Assert.True(Vector3.Distance(corners[k], original[k]) < 1e-4f, $"{kind} triangle {t / 3} corner {k} moved"));

            // Its last corner carries this facet's normal, facing out of the primitive (its
            // triangles wind counter-clockwise seen from outside).
            var facet = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            var n = At(mesh.Normals, mesh.Indices[t + 2]);
            Assert.True(Vector3.Distance(n, facet) < 1e-3f, $"{kind} triangle {t / 3}: last corner's normal {n}, facet {facet}");
        }
    }

    private static Vector3 At(float[] xyz, int i) => new(xyz[i * 3], xyz[(i * 3) + 1], xyz[(i * 3) + 2]);
}
