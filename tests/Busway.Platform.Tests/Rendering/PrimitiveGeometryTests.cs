/*
 * Checks the geometry that PrimitiveGeometry.Build returns for each PrimitiveMesh value: index
 * range, size, unit normals, winding and mirror symmetry. Both theories take their cases from
 * Meshes, so a new enum value is tested without further work. Positions and normals are flat float
 * arrays, three to a vertex, which P reads as vectors.
 */
using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class PrimitiveGeometryTests
{
    public static TheoryData<PrimitiveMesh> Meshes => [.. Enum.GetValues<PrimitiveMesh>()];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_primitive_fits_its_documented_box_faces_outward_and_has_unit_normals(PrimitiveMesh kind)
    {
        var mesh = PrimitiveGeometry.Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var p = P(mesh.Positions, v);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            Assert.Equal(1f, P(mesh.Normals, v).Length(), 1e-3f);
        }

        // Flat shapes lie at y 0; the others run from -0.5 to 0.5.
        var height = kind is PrimitiveMesh.Plane or PrimitiveMesh.Disc ? 0f : 1f;
        Assert.Equal(new Vector3(-0.5f, -height / 2f, -0.5f), min, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0.5f, height / 2f, 0.5f), max, new Vector3Comparer(1e-3f));

        // Counter-clockwise seen from outside (right-handed cross product points away from the
        // inside), and vertex normals agree with the face they belong to.
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = P(mesh.Positions, mesh.Indices[t * 3]);
            var b = P(mesh.Positions, mesh.Indices[(t * 3) + 1]);
            var c = P(mesh.Positions, mesh.Indices[(t * 3) + 2]);
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable face direction, so the dot products
            // below would fail for no good reason.
            if (face.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var centroid = (a + b + c) / 3f;
            // Picks a point the face must look away from. Flat shapes use one a unit below, so
            // they must face up. A capsule uses the nearest point on its inner axis: a centroid at
            // y 0.4 gives y 0.25. The rest use the origin.
            var inside = kind is PrimitiveMesh.Plane or PrimitiveMesh.Disc ? centroid - Vector3.UnitY : new Vector3(0, Math.Clamp(centroid.Y, -0.25f, 0.25f) * (kind == PrimitiveMesh.Capsule ? 1f : 0f), 0);
            Assert.True(Vector3.Dot(face, centroid - inside) > 0, $"{kind} triangle {t} faces inward");
            Assert.True(Vector3.Dot(face, P(mesh.Normals, mesh.Indices[t * 3])) > 0, $"{kind} triangle {t} disagrees with its normal");
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Primitives_are_mirror_symmetric_in_x_so_one_mesh_serves_both_frames(PrimitiveMesh kind)
    {
        var mesh = PrimitiveGeometry.Build(kind);
        var points = Enumerable.Range(0, mesh.VertexCount).Select(v => P(mesh.Positions, v)).ToList();
        foreach (var p in points)
        {
            var mirrored = p with { X = -p.X };
            // The squared limit of 1e-6 is a distance of 0.001.
            Assert.Contains(points, q => Vector3.DistanceSquared(q, mirrored) < 1e-6f);
        }
    }

    private static Vector3 P(float[] xyz, int i) => new(xyz[i * 3], xyz[(i * 3) + 1], xyz[(i * 3) + 2]);

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearly equal vectors could hash differently, so one shared hash leaves the decision to
        /// Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
