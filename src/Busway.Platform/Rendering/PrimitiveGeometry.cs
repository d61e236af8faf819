using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Low-poly meshes for the primitives, in the sizes <see cref="PrimitiveMesh"/> documents.
/// Triangles wind counter-clockwise seen from outside in a right-handed frame (what OpenGL-style
/// hosts cull by); every primitive is mirror-symmetric in X, so the same mesh serves the game's
/// left-handed frame once the host mirrors X.
/// </summary>
public static class PrimitiveGeometry
{
    private const int Sides = 8;
    private const int SphereRings = 3;
    private const int CapsuleRings = 4;

    /// <summary>
    /// The same triangles with every corner stored once (positions welded, normals averaged).
    /// Hosts that shade facets from screen-space derivatives draw these: a box needs 8 vertices
    /// instead of 24, and vertex work is what a software rasteriser runs out of first.
    /// </summary>
    public static MeshData BuildWelded(PrimitiveMesh mesh) => Weld(Build(mesh));

    public static MeshData Weld(MeshData data)
    {
        var map = new Dictionary<(int, int, int), int>();
        var positions = new List<float>();
        var normals = new List<Vector3>();
        var remap = new int[data.VertexCount];
        for (var v = 0; v < data.VertexCount; v++)
        {
            var key = ((int)MathF.Round(data.Positions[v * 3] * 1e4f), (int)MathF.Round(data.Positions[(v * 3) + 1] * 1e4f), (int)MathF.Round(data.Positions[(v * 3) + 2] * 1e4f));
            var n = new Vector3(data.Normals[v * 3], data.Normals[(v * 3) + 1], data.Normals[(v * 3) + 2]);
            if (!map.TryGetValue(key, out var at))
            {
                at = normals.Count;
                map[key] = at;
                positions.Add(data.Positions[v * 3]);
                positions.Add(data.Positions[(v * 3) + 1]);
                positions.Add(data.Positions[(v * 3) + 2]);
                normals.Add(Vector3.Zero);
            }

            normals[at] += n;
            remap[v] = at;
        }

        var indices = new ushort[data.Indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)remap[data.Indices[i]];
        }

        var flat = new float[normals.Count * 3];
        for (var i = 0; i < normals.Count; i++)
        {
            var n = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            flat[i * 3] = n.X;
            flat[(i * 3) + 1] = n.Y;
            flat[(i * 3) + 2] = n.Z;
        }

        return new MeshData([.. positions], flat, indices);
    }

    public static MeshData Build(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Cone => Cone(),
        PrimitiveMesh.Disc => Disc(),
        PrimitiveMesh.Prism => Prism(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "No geometry for this primitive."),
    };

    private sealed class Builder
    {
        private readonly List<float> _p = [];
        private readonly List<float> _n = [];
        private readonly List<ushort> _i = [];

        public int Count => _p.Count / 3;

        public int Vertex(Vector3 p, Vector3 n)
        {
            _p.Add(p.X);
            _p.Add(p.Y);
            _p.Add(p.Z);
            var nn = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            _n.Add(nn.X);
            _n.Add(nn.Y);
            _n.Add(nn.Z);
            return Count - 1;
        }

        /// <summary>Adds a triangle, turned so it faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var pa = P(a);
            var normal = Vector3.Cross(P(b) - pa, P(c) - pa);
            if (Vector3.Dot(normal, outward) < 0)
            {
                (b, c) = (c, b);
            }

            _i.Add((ushort)a);
            _i.Add((ushort)b);
            _i.Add((ushort)c);
        }

        /// <summary>Adds a triangle, turned so it faces away from the point <paramref name="inside"/>.</summary>
        public void TriangleAround(int a, int b, int c, Vector3 inside) => Triangle(a, b, c, ((P(a) + P(b) + P(c)) / 3f) - inside);

        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public MeshData Done() => new([.. _p], [.. _n], [.. _i]);

        private Vector3 P(int i) => new(_p[i * 3], _p[(i * 3) + 1], _p[(i * 3) + 2]);
    }

    private static MeshData Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a0 = b.Vertex(c - (u * 0.5f) - (v * 0.5f), n);
            var a1 = b.Vertex(c + (u * 0.5f) - (v * 0.5f), n);
            var a2 = b.Vertex(c + (u * 0.5f) + (v * 0.5f), n);
            var a3 = b.Vertex(c - (u * 0.5f) + (v * 0.5f), n);
            b.Quad(a0, a1, a2, a3, n);
        }

        return b.Done();
    }

    private static MeshData Prism()
    {
        var b = new Builder();
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            // The gable ends.
            var n = new Vector3(0f, 0f, z);
            b.Triangle(b.Vertex(new Vector3(-0.5f, -0.5f, z), n), b.Vertex(new Vector3(0.5f, -0.5f, z), n), b.Vertex(new Vector3(0f, 0.5f, z), n), n);
        }

        foreach (var x in new[] { -0.5f, 0.5f })
        {
            // The roof slopes: rise 1 over a run of 0.5.
            var n = new Vector3(x * 2f, 0.5f, 0f);
            var a0 = b.Vertex(new Vector3(x, -0.5f, -0.5f), n);
            var a1 = b.Vertex(new Vector3(x, -0.5f, 0.5f), n);
            var a2 = b.Vertex(new Vector3(0f, 0.5f, 0.5f), n);
            var a3 = b.Vertex(new Vector3(0f, 0.5f, -0.5f), n);
            b.Quad(a0, a1, a2, a3, n);
        }

        var down = -Vector3.UnitY;
        b.Quad(b.Vertex(new Vector3(-0.5f, -0.5f, -0.5f), down), b.Vertex(new Vector3(0.5f, -0.5f, -0.5f), down), b.Vertex(new Vector3(0.5f, -0.5f, 0.5f), down), b.Vertex(new Vector3(-0.5f, -0.5f, 0.5f), down), down);
        return b.Done();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        var up = Vector3.UnitY;
        var a0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), up);
        var a1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), up);
        var a2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), up);
        var a3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        b.Quad(a0, a1, a2, a3, up);
        return b.Done();
    }

    private static MeshData Disc()
    {
        var b = new Builder();
        Cap(b, 0f, 0.5f, Vector3.UnitY);
        return b.Done();
    }

    private static Vector3 Ring(int i, float radius, float y)
    {
        var a = i * MathF.Tau / Sides;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    // A fan from the ring's first corner: two triangles fewer than a fan from a centre point.
    private static void Cap(Builder b, float y, float radius, Vector3 n)
    {
        var first = b.Count;
        for (var i = 0; i < Sides; i++)
        {
            b.Vertex(Ring(i, radius, y), n);
        }

        for (var i = 1; i < Sides - 1; i++)
        {
            b.Triangle(first, first + i, first + i + 1, n);
        }
    }

    private static MeshData Cylinder()
    {
        var b = new Builder();
        var first = b.Count;
        for (var i = 0; i < Sides; i++)
        {
            var n = Ring(i, 1f, 0f);
            b.Vertex(Ring(i, 0.5f, -0.5f), n);
            b.Vertex(Ring(i, 0.5f, 0.5f), n);
        }

        for (var i = 0; i < Sides; i++)
        {
            var j = (i + 1) % Sides;
            var outward = Ring(i, 1f, 0f) + Ring(j, 1f, 0f);
            b.Quad(first + (i * 2), first + (j * 2), first + (j * 2) + 1, first + (i * 2) + 1, outward);
        }

        Cap(b, 0.5f, 0.5f, Vector3.UnitY);
        Cap(b, -0.5f, 0.5f, -Vector3.UnitY);
        return b.Done();
    }

    private static MeshData Cone()
    {
        var b = new Builder();

        // The side's normals lean up by the slope (rise 0.5 over run 1).
        for (var i = 0; i < Sides; i++)
        {
            var j = (i + 1) % Sides;
            var mid = (i + 0.5f) * MathF.Tau / Sides;
            var tipNormal = new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid));
            var a = b.Vertex(Ring(i, 0.5f, -0.5f), Ring(i, 1f, 0.5f));
            var c = b.Vertex(Ring(j, 0.5f, -0.5f), Ring(j, 1f, 0.5f));
            var tip = b.Vertex(new Vector3(0, 0.5f, 0), tipNormal);
            b.Triangle(a, c, tip, tipNormal);
        }

        Cap(b, -0.5f, 0.5f, -Vector3.UnitY);
        return b.Done();
    }

    private static MeshData Sphere() => Rounded(0f, 0.5f, SphereRings);

    // A capsule fitting the unit cube: a cylinder of height 0.5 with ends that are half-spheres
    // squashed to a quarter of the height each.
    private static MeshData Capsule() => Rounded(0.25f, 0.25f, CapsuleRings);

    /// <summary>A sphere-like solid: a straight middle from -<paramref name="half"/> to +<paramref name="half"/> and caps of height <paramref name="cap"/>.</summary>
    private static MeshData Rounded(float half, float cap, int rings)
    {
        var b = new Builder();
        var rows = new List<(int First, float Y)>();

        // With few rings the widest one sits off the equator: widen the rows so it still
        // touches the unit cube's sides.
        var widest = 0f;
        for (var r = 0; r <= rings; r++)
        {
            widest = MathF.Max(widest, MathF.Cos(-MathF.PI / 2f + (r * MathF.PI / rings)));
        }

        // A capsule (even ring count) repeats the equator at the top of its straight middle.
        for (var r = 0; r <= rings; r++)
        {
            var phi = -MathF.PI / 2f + (r * MathF.PI / rings);
            AddRow(r <= rings / 2 ? -half : half, phi);
            if (half > 0 && r == rings / 2)
            {
                AddRow(half, phi);
            }
        }

        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var i = 0; i < Sides; i++)
            {
                var a = rows[r].First + i;
                var c = rows[r + 1].First + i;
                var inside = new Vector3(0, Math.Clamp((rows[r].Y + rows[r + 1].Y) / 2f, -half, half), 0);
                if (r == 0)
                {
                    // Pole rows collapse to a point: one triangle per side.
                    b.TriangleAround(a, c, c + 1, inside);
                }
                else if (r == rows.Count - 2)
                {
                    b.TriangleAround(a, a + 1, c, inside);
                }
                else
                {
                    b.TriangleAround(a, a + 1, c + 1, inside);
                    b.TriangleAround(a, c + 1, c, inside);
                }
            }
        }

        return b.Done();

        void AddRow(float centreY, float phi)
        {
            var first = b.Count;
            var y = centreY + (MathF.Sin(phi) * cap);
            var rad = MathF.Cos(phi) * 0.5f / widest;
            for (var i = 0; i <= Sides; i++)
            {
                var a = i * MathF.Tau / Sides;
                var dir = new Vector3(MathF.Cos(a) * MathF.Cos(phi), MathF.Sin(phi), MathF.Sin(a) * MathF.Cos(phi));

                // A squashed sphere's normals stretch the other way.
                var n = new Vector3(dir.X * cap, dir.Y * 0.5f, dir.Z * cap);
                b.Vertex(new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad), n);
            }

            rows.Add((first, y));
        }
    }
}
