using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The frame's solid people as a few plain draws: their pieces (and outline shells) merged on the
/// CPU into world-space meshes of only the triangles the rasteriser would keep (see
/// <see cref="MergedMesh"/>), uploaded into dynamic GPU meshes reused frame to frame. On llvmpipe
/// this costs a fraction of drawing the same pieces instanced, where every instance and every
/// back face handed over has its price.
/// </summary>
internal sealed unsafe class MergedPeople : IDisposable
{
    private readonly MergedMesh[] _merged = [new(), new(), new()];
    private readonly List<(Mesh Mesh, int Triangles)>[] _draws = [[], [], []];
    private readonly List<Mesh> _gpu = [];
    private readonly Thread _worker;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private SceneDrawList? _list;
    private Vector3 _eye;
    private float _pixelsPerUnit;
    private bool _pending;
    private volatile bool _stopping;
    private Exception? _failure;


    public MergedPeople()
    {
        // Posing and merging run beside the draw thread while it hands the street's batches to the driver.
        _worker = new Thread(Work) { IsBackground = true, Name = "Busway merged people" };
        _worker.Start();
    }

    /// <summary>Triangles handed to the rasteriser last frame.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Plain draws issued for people last frame.</summary>
    public int DrawCount => _draws[0].Count + _draws[1].Count + _draws[2].Count;

    /// <summary>
    /// Starts posing and merging the people <paramref name="list"/>'s last build found (it must
    /// defer posing them, and stay as it is until this frame's people are drawn) as seen from
    /// <paramref name="glEye"/>.
    /// </summary>
    public void Begin(SceneDrawList list, Vector3 glEye, float pixelsPerUnit)
    {
        Finish();
        foreach (var d in _draws)
        {
            d.Clear();
        }

        TriangleCount = 0;
        _list = list;
        _eye = glEye;
        _pixelsPerUnit = pixelsPerUnit;
        _pending = true;
        _go.Release();
    }

    /// <summary>Draws the merged people of <paramref name="pass"/> (opaque, outline or shadow) with <paramref name="material"/>, inside that pass's state.</summary>
    public void Draw(DrawPass pass, Raylib_cs.Material material)
    {
        Finish();
        if ((int)pass >= _draws.Length)
        {
            return;
        }

        var drawn = 0;
        foreach (var (mesh, triangles) in _draws[(int)pass])
        {
            var m = mesh;
            m.TriangleCount = triangles;
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            drawn += triangles;
        }

        // Let the raster threads start on a crowd while the rest of the frame is handed over.
        if (drawn >= 2000)
        {
            GlFlush.Now();
        }
    }

    /// <summary>Waits for the merge started by <see cref="Begin"/> and uploads it.</summary>
    private void Finish()
    {
        if (!_pending)
        {
            return;
        }

        _done.Wait();
        _pending = false;
        if (_failure is { } failure)
        {
            _failure = null;
            throw new InvalidOperationException("Merging the people for drawing failed.", failure);
        }

        var used = 0;
        for (var p = 0; p < _merged.Length; p++)
        {
            Upload(_merged[p], _draws[p], ref used);
            TriangleCount += _merged[p].TriangleCount;
        }
    }

    private void Work()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                _merged[(int)DrawPass.Opaque].Begin(_eye, keepBackFaces: false, _pixelsPerUnit);
                _merged[(int)DrawPass.Outline].Begin(_eye, keepBackFaces: true, _pixelsPerUnit);
                _merged[(int)DrawPass.Shadow].Begin(_eye, keepBackFaces: false, _pixelsPerUnit);
                _list!.PosePeople();

                // By index: a foreach through the interface would box the list's enumerator every frame.
                var batches = _list.PeopleBatches;
                for (var i = 0; i < batches.Count; i++)
                {
                    var b = batches[i];
                    _merged[(int)b.Key.Pass].Add(b.Key.Mesh, b.Packed);
                }
            }
            catch (Exception e)
            {
                _failure = e;
            }

            _done.Release();
        }
    }

    private void Upload(MergedMesh merged, List<(Mesh, int)> draws, ref int used)
    {
        for (var i = 0; i < merged.ChunkCount; i++)
        {
            var chunk = merged[i];
            if (chunk.TriangleCount == 0)
            {
                continue;
            }

            if (used == _gpu.Count)
            {
                _gpu.Add(Create());
            }

            var mesh = _gpu[used++];
            var vertices = chunk.VertexCount;
            fixed (float* p = chunk.Positions)
            fixed (byte* c = chunk.Colors)
            fixed (float* g = chunk.Glow)
            fixed (ushort* ix = chunk.Indices)
            {
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, vertices * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, vertices * 4, 0);
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, g, vertices * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, ix, chunk.TriangleCount * 3 * sizeof(ushort), 0);
            }

            draws.Add((mesh, chunk.TriangleCount));
        }
    }

    /// <summary>A dynamic mesh with room for a whole chunk (raylib frees the arrays when it is unloaded).</summary>
    private static Mesh Create()
    {
        var mesh = new Mesh
        {
            VertexCount = MergedMesh.ChunkVertices,
            TriangleCount = MergedMesh.ChunkTriangles,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(MergedMesh.ChunkVertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(MergedMesh.ChunkVertices * 4));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(MergedMesh.ChunkVertices * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(MergedMesh.ChunkTriangles * 3 * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        if (_pending)
        {
            _done.Wait();
            _pending = false;
        }

        _stopping = true;
        _go.Release();
        _worker.Join();
        foreach (var m in _gpu)
        {
            Raylib.UnloadMesh(m);
        }

        _gpu.Clear();
    }
}
