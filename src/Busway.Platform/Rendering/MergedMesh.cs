using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Many packed instances (GL-form poses with their colour in the bottom row, as
/// <see cref="SceneDrawList.Pack"/> makes them) turned into one set of world-space triangles for a
/// single plain draw, keeping only the triangles that face the eye (or, for outline shells, only
/// those facing away: the rim is the far side of the shell). A software rasteriser pays for every
/// instance and for every triangle it is given, culled ones included, so a crowd of small pieces
/// costs far less this way. The vertices are split into chunks that 16-bit indices can address.
/// </summary>
public sealed class MergedMesh
{
    /// <summary>Vertices one chunk holds at most (its indices are 16-bit).</summary>
    public const int ChunkVertices = 65535;

    /// <summary>Triangles one chunk holds at most.</summary>
    public const int ChunkTriangles = ChunkVertices * 2;

    private static readonly Shape[] Shapes = BuildShapes();

    private readonly List<Chunk> _chunks = [];
    private int _used;
    private Vector3 _eye;
    private bool _keepBackFaces;
    private float _pixelsSquared;

    /// <summary>The chunks filled since <see cref="Begin"/> (the rest of the list is spare).</summary>
    public int ChunkCount => _used;

    /// <summary>Triangles kept since <see cref="Begin"/>, over all chunks.</summary>
    public int TriangleCount { get; private set; }

    public Chunk this[int index] => index < _used ? _chunks[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Triangles the eye would see smaller than this on screen (in pixels) are left out when a
    /// scale is given to <see cref="Begin"/>: they cover a pixel's centre now and then, so leaving
    /// them out changes a pixel at most, and a far crowd is mostly faces seen nearly edge-on.
    /// </summary>
    public const float SmallestPixels = 0.5f;

    /// <summary>
    /// Starts a new frame's mesh seen from <paramref name="glEye"/> (in the mirrored frame the packed
    /// poses are in). <paramref name="pixelsPerUnit"/> is how many pixels one unit spans one unit in
    /// front of the eye (the screen's height over twice the tangent of half the view); 0 keeps every
    /// triangle however small.
    /// </summary>
    public void Begin(Vector3 glEye, bool keepBackFaces, float pixelsPerUnit = 0f)
    {
        _pixelsSquared = pixelsPerUnit * pixelsPerUnit;
        for (var i = 0; i < _used; i++)
        {
            _chunks[i].Clear();
        }

        _used = 0;
        TriangleCount = 0;
        _eye = glEye;
        _keepBackFaces = keepBackFaces;
    }

    /// <summary>Adds every instance of <paramref name="mesh"/> in <paramref name="packed"/>.</summary>
    public void Add(PrimitiveMesh mesh, ReadOnlySpan<Matrix4x4> packed)
    {
        var shape = Shapes[(int)mesh];
        var positions = shape.Positions;
        var indices = shape.Indices;
        var planes = shape.Planes;
        var vertices = positions.Length;
        var triangles = planes.Length;
        Span<Vector3> world = stackalloc Vector3[vertices];
        Span<short> slot = stackalloc short[vertices];
        Span<short> used = stackalloc short[vertices];
        for (var i = 0; i < packed.Length; i++)
        {
            ref readonly var m = ref packed[i];

            // Which side of each triangle's plane the eye is on does not change under the pose,
            // so the eye goes into the mesh's own frame once and each triangle costs one dot product.
            var c0 = new Vector3(m.M11, m.M21, m.M31);
            var c1 = new Vector3(m.M12, m.M22, m.M32);
            var c2 = new Vector3(m.M13, m.M23, m.M33);
            var r0 = Vector3.Cross(c1, c2);
            var det = Vector3.Dot(c0, r0);
            if (MathF.Abs(det) < 1e-20f)
            {
                continue;
            }

            var r1 = Vector3.Cross(c2, c0);
            var r2 = Vector3.Cross(c0, c1);
            var d = _eye - new Vector3(m.M14, m.M24, m.M34);
            var local = new Vector3(Vector3.Dot(r0, d), Vector3.Dot(r1, d), Vector3.Dot(r2, d)) / det;

            // A mirroring pose turns the winding over, and with it which side is the front.
            var back = _keepBackFaces != (det < 0f);

            // On screen a triangle covers about ½·|cross·(eye − a)|·f²/d³ pixels, and the cross
            // product of the posed triangle against the eye is the determinant times the facing
            // value below, so one factor per instance turns that value into pixels.
            var far = d.Length();
            var smallest = _pixelsSquared > 0f && far > 1e-3f ? SmallestPixels / (0.5f * MathF.Abs(det) * _pixelsSquared / (far * far * far)) : 0f;
            var chunk = Room(vertices, triangles);
            var first = chunk.VertexCount;

            // Only the corners of kept triangles go up: the rasteriser shades every vertex it is given.
            slot.Fill(-1);
            var count = 0;
            var kept = 0;
            for (var t = 0; t < triangles; t++)
            {
                var p = planes[t];
                var facing = (p.X * local.X) + (p.Y * local.Y) + (p.Z * local.Z) - p.W;
                if (back ? facing < -smallest : facing > smallest)
                {
                    var a = Slot(slot, used, ref count, indices[t * 3]);
                    var b = Slot(slot, used, ref count, indices[(t * 3) + 1]);
                    var c = Slot(slot, used, ref count, indices[(t * 3) + 2]);
                    chunk.AddTriangle(first, a, b, c);
                    kept++;
                }
            }

            if (kept == 0)
            {
                continue;
            }

            for (var k = 0; k < count; k++)
            {
                var q = positions[used[k]];
                world[k] = new Vector3(
                    (m.M11 * q.X) + (m.M12 * q.Y) + (m.M13 * q.Z) + m.M14,
                    (m.M21 * q.X) + (m.M22 * q.Y) + (m.M23 * q.Z) + m.M24,
                    (m.M31 * q.X) + (m.M32 * q.Y) + (m.M33 * q.Z) + m.M34);
            }

            TriangleCount += kept;
            var (alpha, glow) = SceneDrawList.UnpackAlphaEmission(m.M44);
            chunk.AddVertices(world[..count], m.M41, m.M42, m.M43, alpha, glow);
        }
    }

    /// <summary>Where vertex <paramref name="v"/> of the mesh goes among this instance's uploaded corners, giving it the next place on first use.</summary>
    private static int Slot(Span<short> slot, Span<short> used, ref int count, int v)
    {
        if (slot[v] < 0)
        {
            slot[v] = (short)count;
            used[count++] = (short)v;
        }

        return slot[v];
    }

    private Chunk Room(int vertices, int triangles)
    {
        if (_used > 0 && _chunks[_used - 1].VertexCount + vertices <= ChunkVertices && _chunks[_used - 1].TriangleCount + triangles <= ChunkTriangles)
        {
            return _chunks[_used - 1];
        }

        if (_used == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }

        return _chunks[_used++];
    }

    private static Shape[] BuildShapes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        var shapes = new Shape[kinds.Length];
        foreach (var kind in kinds)
        {
            var data = PrimitiveGeometry.BuildWelded(kind);
            var positions = new Vector3[data.VertexCount];
            for (var v = 0; v < positions.Length; v++)
            {
                positions[v] = new Vector3(data.Positions[v * 3], data.Positions[(v * 3) + 1], data.Positions[(v * 3) + 2]);
            }

            var planes = new Vector4[data.TriangleCount];
            for (var t = 0; t < planes.Length; t++)
            {
                var a = positions[data.Indices[t * 3]];
                var n = Vector3.Cross(positions[data.Indices[(t * 3) + 1]] - a, positions[data.Indices[(t * 3) + 2]] - a);
                planes[t] = new Vector4(n, Vector3.Dot(n, a));
            }

            shapes[(int)kind] = new Shape(positions, data.Indices, planes);
        }

        return shapes;
    }

    /// <summary>A primitive's welded vertices and triangles, with each triangle's plane (normal·p = w, normal outward).</summary>
    private sealed record Shape(Vector3[] Positions, ushort[] Indices, Vector4[] Planes);

    /// <summary>
    /// Up to <see cref="ChunkVertices"/> vertices: positions (xyz), colours (RGBA bytes), glow (one
    /// float per vertex, with a spare zero beside it so it can go up as a texture coordinate) and
    /// 16-bit triangle indices. The arrays are reused frame to frame and only grow.
    /// </summary>
    public sealed class Chunk
    {
        internal Chunk()
        {
        }

        public float[] Positions { get; private set; } = new float[3 * 1024];

        public byte[] Colors { get; private set; } = new byte[4 * 1024];

        public float[] Glow { get; private set; } = new float[2 * 1024];

        public ushort[] Indices { get; private set; } = new ushort[3 * 2048];

        public int VertexCount { get; private set; }

        public int TriangleCount { get; private set; }

        internal void Clear()
        {
            VertexCount = 0;
            TriangleCount = 0;
        }

        internal void AddTriangle(int first, int a, int b, int c)
        {
            var at = TriangleCount * 3;
            if (at + 3 > Indices.Length)
            {
                var grown = Indices;
                Array.Resize(ref grown, Indices.Length * 2);
                Indices = grown;
            }

            Indices[at] = (ushort)(first + a);
            Indices[at + 1] = (ushort)(first + b);
            Indices[at + 2] = (ushort)(first + c);
            TriangleCount++;
        }

        internal void AddVertices(ReadOnlySpan<Vector3> world, float r, float g, float b, float alpha, float glow)
        {
            var start = VertexCount;
            var count = world.Length;
            if ((start + count) * 3 > Positions.Length)
            {
                var size = Math.Max(start + count, Positions.Length / 3 * 2);
                var p = Positions;
                var c = Colors;
                var e = Glow;
                Array.Resize(ref p, size * 3);
                Array.Resize(ref c, size * 4);
                Array.Resize(ref e, size * 2);
                Positions = p;
                Colors = c;
                Glow = e;
            }

            var r8 = ToByte(r);
            var g8 = ToByte(g);
            var b8 = ToByte(b);
            var a8 = ToByte(alpha);
            for (var v = 0; v < count; v++)
            {
                var at = start + v;
                Positions[at * 3] = world[v].X;
                Positions[(at * 3) + 1] = world[v].Y;
                Positions[(at * 3) + 2] = world[v].Z;
                Colors[at * 4] = r8;
                Colors[(at * 4) + 1] = g8;
                Colors[(at * 4) + 2] = b8;
                Colors[(at * 4) + 3] = a8;
                Glow[at * 2] = glow;
                Glow[(at * 2) + 1] = 0f;
            }

            VertexCount += count;
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
