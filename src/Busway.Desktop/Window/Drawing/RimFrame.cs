using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Outline shells of boxes drawn as frames. A shell is drawn inside out, so only its far faces
/// are rasterised, and all of each far face but a thin band at the edge of the object's outline
/// lies behind the object: the rasteriser used to test every one of those pixels against the
/// depth of the object in front (for the facades of a street, a second full layer of the
/// screen) to show a rim a pixel or two wide. Each face here is a frame whose inner corners the
/// vertex shader moves in to the edge of what the object hides, seen from the eye
/// (<see cref="SceneShader.RimFrameVertex"/>); the pixels of the band are the shell's own.
/// </summary>
internal sealed unsafe class RimFrame : IDisposable
{
    private readonly Mesh _mesh;
    private readonly int _marginLoc;
    private Material _material;

    public RimFrame()
    {
        Shader = Raylib.LoadShaderFromMemory(SceneShader.RimFrameVertex, SceneShader.FogFragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The outline shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }

        var shader = Shader;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _marginLoc = Raylib.GetShaderLocation(shader, "rimMargin");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _mesh = Upload();
    }

    public Shader Shader { get; }

    /// <summary>
    /// Draws box outline shells (GL-form instances, colour packed) inside the outline pass; none
    /// of them is more than <paramref name="widestRim"/> larger than its object on any side.
    /// </summary>
    public void Draw(ReadOnlySpan<Matrix4x4> shells, float widestRim)
    {
        if (shells.IsEmpty)
        {
            return;
        }

        // The core the hole is cut by lies inside every object: a shade deeper than the widest rim.
        var margin = (widestRim * 1.01f) + 1e-4f;
        Raylib.SetShaderValue(Shader, _marginLoc, margin, ShaderUniformDataType.Float);

        fixed (Matrix4x4* p = shells)
        {
            Raylib.DrawMeshInstanced(_mesh, _material, p, shells.Length);
        }
    }

    /// <summary>
    /// The unit box's six faces, each as four outer corners and four inner ones (marked in the
    /// first texture coordinate, placed on the outer ones until the shader moves them), joined
    /// by eight triangles wound as the face is.
    /// </summary>
    private static Mesh Upload()
    {
        var positions = new List<float>();
        var normals = new List<float>();
        var marks = new List<float>();
        var indices = new List<ushort>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var n in axes)
        {
            // Corners counter-clockwise seen from outside (u × v = n).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            corners[0] = c - (u * 0.5f) - (v * 0.5f);
            corners[1] = c + (u * 0.5f) - (v * 0.5f);
            corners[2] = c + (u * 0.5f) + (v * 0.5f);
            corners[3] = c - (u * 0.5f) + (v * 0.5f);
            var first = (ushort)(positions.Count / 3);
            for (var inner = 0; inner < 2; inner++)
            {
                foreach (var p in corners)
                {
                    positions.AddRange([p.X, p.Y, p.Z]);
                    normals.AddRange([n.X, n.Y, n.Z]);
                    marks.AddRange([inner, 0f]);
                }
            }

            for (var i = 0; i < 4; i++)
            {
                var outer = (ushort)(first + i);
                var outerNext = (ushort)(first + ((i + 1) % 4));
                var innerThis = (ushort)(outer + 4);
                var innerNext = (ushort)(outerNext + 4);
                indices.AddRange([outer, outerNext, innerNext, outer, innerNext, innerThis]);
            }
        }

        var mesh = new Mesh { VertexCount = positions.Count / 3, TriangleCount = indices.Count / 3 };

        // raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = Copy(positions);
        mesh.Normals = Copy(normals);
        mesh.TexCoords = Copy(marks);
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (var i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static float* Copy(List<float> values)
    {
        var p = (float*)Raylib.MemAlloc((uint)(values.Count * sizeof(float)));
        for (var i = 0; i < values.Count; i++)
        {
            p[i] = values[i];
        }

        return p;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(Shader);
    }
}
