using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Adds the light of street lamps and headlights onto the ground: every pool of
/// <see cref="LightPools"/> in one instanced draw of a round disc, its brightness falling off
/// from the middle, faded by the fog, added onto the road drawn beneath it. The depth test keeps
/// pools off what stands in front of them; nothing is written to the depth buffer.
/// </summary>
internal sealed unsafe class LightPoolPainter : IDisposable
{
    private const int Sides = 24;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec2 local;
        out vec3 worldPosition;
        flat out vec4 tint;

        void main()
        {
            mat4 m = instanceTransform;
            tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            local = vertexPosition.xz * 2.0;
            gl_Position = mvp * world;
        }
        """;

    // The alpha carries how much a pool fades toward its far end (+Z): beams and wet streaks do.
    private const string Fragment = """
        #version 330
        in vec2 local;
        in vec3 worldPosition;
        flat in vec4 tint;

        uniform vec3 viewPos;
        uniform float fogDensitySquared;

        out vec4 finalColor;

        void main()
        {
            float r2 = dot(local, local);
            float fall = max(1.0 - r2, 0.0);
            fall *= fall;
            float taper = clamp(tint.a / 0.999, 0.0, 1.0);
            fall *= mix(1.0, 1.2 - ((local.y * 0.5 + 0.5) * 1.1), taper);
            vec3 toEye = viewPos - worldPosition;
            float seen = exp(-fogDensitySquared * dot(toEye, toEye));
            finalColor = vec4(tint.rgb * (fall * seen), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly Material _material;
    private readonly Mesh _disc;
    private readonly int _viewPos;
    private readonly int _fog;
    private Matrix4x4[] _pools = new Matrix4x4[64];

    public LightPoolPainter()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The light pool shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }

        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fog = Raylib.GetShaderLocation(_shader, "fogDensitySquared");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _disc = PrimitiveMeshes.Upload(Disc(), withNormals: false);
    }

    /// <summary>Pools drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws the pools of <paramref name="render"/>'s lights in front of the eye; call inside the 3D mode once the solid passes are done. <paramref name="glEye"/> is in the mirrored frame.</summary>
    public void Draw(RenderSettings render, Vector3 eye, Vector3 forward, Vector3 glEye)
    {
        var lights = render.Lights;
        var room = lights.Count * 2;
        if (room > _pools.Length)
        {
            // Grows with the scene's lights, once; a frame after that allocates nothing.
            _pools = new Matrix4x4[Math.Max(room, _pools.Length * 2)];
        }

        var count = LightPools.Gather(lights, eye, render.Wetness, _pools, forward);
        LastCount = count;
        if (count == 0)
        {
            return;
        }

        var density = MathF.Max(0f, render.FogDensity);
        Raylib.SetShaderValue(_shader, _viewPos, glEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fog, density * density, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        fixed (Matrix4x4* p = _pools)
        {
            Raylib.DrawMeshInstanced(_disc, _material, p, count);
        }

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A round disc of radius 0.5 on the XZ plane, a fan round its middle.</summary>
    private static MeshData Disc()
    {
        var positions = new float[(Sides + 1) * 3];
        var indices = new ushort[Sides * 3];
        for (var i = 0; i < Sides; i++)
        {
            var a = i * MathF.Tau / Sides;
            positions[((i + 1) * 3) + 0] = MathF.Cos(a) * 0.5f;
            positions[((i + 1) * 3) + 2] = MathF.Sin(a) * 0.5f;
            indices[(i * 3) + 0] = 0;
            indices[(i * 3) + 1] = (ushort)(1 + ((i + 1) % Sides));
            indices[(i * 3) + 2] = (ushort)(1 + i);
        }

        return new MeshData(positions, new float[positions.Length], indices);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadShader(_shader);
    }
}
