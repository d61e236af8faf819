using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Tests.Window;

/// <summary>The meshes the scene shader lights once a facet: each corner must carry the normal of every triangle it is part of.</summary>
public class FacetMeshTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box, 24)]
    [InlineData(PrimitiveMesh.Cylinder, 0)]
    [InlineData(PrimitiveMesh.Sphere, 0)]
    [InlineData(PrimitiveMesh.Capsule, 0)]
    [InlineData(PrimitiveMesh.Plane, 4)]
    [InlineData(PrimitiveMesh.Cone, 0)]
    [InlineData(PrimitiveMesh.Disc, 0)]
    public void Every_corner_carries_its_facets_outward_normal_and_the_triangles_stay_as_they_were(PrimitiveMesh kind, int corners)
    {
        var source = PrimitiveGeometry.Build(kind);
        var mesh = FacetMesh.Of(source);

        Assert.Equal(source.Indices.Length, mesh.Indices.Length);
        if (corners > 0)
        {
            Assert.Equal(corners, mesh.VertexCount);
        }

        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = At(mesh.Positions, mesh.Indices[t]);
            var b = At(mesh.Positions, mesh.Indices[t + 1]);
            var c = At(mesh.Positions, mesh.Indices[t + 2]);

            // The same corners in the same winding as the primitive's own triangle.
            Assert.Equal(At(source.Positions, source.Indices[t]), a);
            Assert.Equal(At(source.Positions, source.Indices[t + 1]), b);
            Assert.Equal(At(source.Positions, source.Indices[t + 2]), c);

            // Every corner's normal is this facet's, facing out of the primitive (its triangles
            // wind counter-clockwise seen from outside).
            var facet = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                var n = At(mesh.Normals, mesh.Indices[t + k]);
                Assert.True(Vector3.Distance(n, facet) < 2e-3f, $"{kind} triangle {t / 3} corner {k}: normal {n}, facet {facet}");
            }
        }
    }

    private static Vector3 At(float[] xyz, int i) => new(xyz[i * 3], xyz[(i * 3) + 1], xyz[(i * 3) + 2]);
}
