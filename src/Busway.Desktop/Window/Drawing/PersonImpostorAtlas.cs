using System.Numerics;
using System.Runtime.InteropServices;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Color = Busway.Platform.Mathematics.Color;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The far people's atlas (see <see cref="PersonImpostors"/>): every walk frame from every view
/// direction rendered once, at start-up, into cells holding each pixel's body part and facet
/// normal; and the instanced quads that draw far people from it, coloured and lit per pixel.
/// </summary>
internal sealed unsafe class PersonImpostorAtlas : IDisposable
{
    /// <summary>Texels of one cell (39 a unit): about one a screen pixel where people start to be drawn from the atlas.</summary>
    public const int CellWidth = 46;

    public const int CellHeight = 78;

    public const int AtlasWidth = 2048;

    public const int AtlasHeight = 2048;

    public const int Columns = AtlasWidth / CellWidth;

    /// <summary>Cells rendered a frame until the atlas is whole: a few milliseconds, so start-up neither waits nor stutters.</summary>
    public const int CellsPerFrame = 24;

    private readonly RenderTexture2D _atlas;
    private readonly Mesh _quad;
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly PrimitiveMeshes _meshes;
    private readonly List<Matrix4x4>[] _solid;
    private readonly List<Matrix4x4>[] _shells;
    private Raylib_cs.Material _bakeMaterial;
    private Shader _bake;
    private int _baked;

    public PersonImpostorAtlas(Raylib_cs.Material pieces)
    {
        if (PersonImpostors.CellCount > Columns * (AtlasHeight / CellHeight))
        {
            throw new InvalidOperationException("The far people's cells do not fit their atlas.");
        }

        _shader = Raylib.LoadShaderFromMemory(ImpostorVertex, ImpostorFragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The far people's shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }

        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "cellSize"), new Vector2(CellWidth / (float)AtlasWidth, CellHeight / (float)AtlasHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "columns"), (float)Columns, ShaderUniformDataType.Float);

        _atlas = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        if (!Raylib.IsRenderTextureValid(_atlas))
        {
            throw new InvalidOperationException("The far people's atlas could not be rendered to on this graphics driver (OpenGL 3.3 is needed).");
        }

        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        _bake = Raylib.LoadShaderFromMemory(SceneShader.Vertex, BakeFragment);
        if (!Raylib.IsShaderValid(_bake))
        {
            throw new InvalidOperationException("The far people's atlas shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }

        _bake.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_bake, "instanceTransform");
        _bakeMaterial = pieces;
        _bakeMaterial.Shader = _bake;
        // Meshes of its own: the bake's shader lays its attributes out differently from the
        // scene's, and a mesh drawn instanced keeps its per-instance attributes switched on.
        _meshes = new PrimitiveMeshes(faceted: false);
        var kinds = Enum.GetValues<PrimitiveMesh>().Length;
        _solid = [.. Enumerable.Range(0, kinds).Select(_ => new List<Matrix4x4>())];
        _shells = [.. Enumerable.Range(0, kinds).Select(_ => new List<Matrix4x4>())];

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas.Texture;

        // Corners of a quad one unit across, centred; the shader turns it to the eye.
        _quad = PrimitiveMeshes.Upload(new MeshData([-0.5f, -0.5f, 0f, 0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f, -0.5f, 0.5f, 0f], [0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f], [0, 1, 2, 0, 2, 3]), withNormals: false);
    }

    public Shader Shader => _shader;

    /// <summary>Whether every cell has been rendered (see <see cref="BakeSome"/>); until then far people are drawn in pieces.</summary>
    public bool Ready => _baked >= PersonImpostors.CellCount;


    /// <summary>The atlas texture (part in blue, facet normal in red and green, coverage in alpha).</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>Draws <paramref name="people"/> (packed by <see cref="PersonImpostors.Pack"/>) inside the opaque pass.</summary>
    public void Draw(ReadOnlySpan<Matrix4x4> people)
    {
        if (people.IsEmpty)
        {
            return;
        }

        // Both windings: the quad turns to face each person's eye, whatever the handedness.
        Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* p = people)
        {
            Raylib.DrawMeshInstanced(_quad, _material, p, people.Length);
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Renders the next <paramref name="count"/> cells, each the rig posed for its frame and
    /// turned for its direction, seen square-on by an orthographic camera. Call between frames'
    /// drawing, outside any 3D mode.
    /// </summary>
    public void BakeSome(int count)
    {
        if (Ready)
        {
            return;
        }

        var (eye, target, up) = PersonImpostors.CellCamera();
        var view = DrawMath.GlLookAt(eye, target, up);
        var back = Vector3.Normalize(eye - target);
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        Raylib.SetShaderValue(_bake, Raylib.GetShaderLocation(_bake, "viewRight"), right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, Raylib.GetShaderLocation(_bake, "viewUp"), Vector3.Cross(back, right), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, Raylib.GetShaderLocation(_bake, "viewBack"), back, ShaderUniformDataType.Vec3);
        var projection = Raymath.MatrixOrtho(-PersonImpostors.Width / 2f, PersonImpostors.Width / 2f, -PersonImpostors.Height / 2f, PersonImpostors.Height / 2f, 0.1f, 20f);

        Span<RigPiece> rig = stackalloc RigPiece[CharacterRig.PieceCount];
        Raylib.BeginTextureMode(_atlas);
        if (_baked == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.EnableDepthTest();
        var last = Math.Min(PersonImpostors.CellCount, _baked + Math.Max(1, count));
        for (var cell = _baked; cell < last; cell++)
        {
            var frame = cell / PersonImpostors.Directions;
            var direction = cell % PersonImpostors.Directions;
            var root = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, PersonImpostors.YawOf(direction) * MathUtil.Deg2Rad));
            var n = CharacterRig.Build(PersonImpostors.PoseOf(frame), rig);
            foreach (var list in _solid.Concat(_shells))
            {
                list.Clear();
            }

            for (var k = 0; k < n; k++)
            {
                var world = rig[k].Local * root;
                _solid[(int)rig[k].Mesh].Add(SceneDrawList.Pack(world, PartCode((int)rig[k].Part), 0f));
                if (rig[k].Part != CharacterPart.Eyes)
                {
                    _shells[(int)rig[k].Mesh].Add(SceneDrawList.Pack(SceneDrawList.OutlineShell(world, PersonImpostors.OutlineWidth), PartCode(PersonImpostors.OutlinePart), 0f));
                }
            }

            Rlgl.Viewport(cell % Columns * CellWidth, cell / Columns * CellHeight, CellWidth, CellHeight);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Renderer3D.BeginPass(DrawPass.Opaque);
            DrawEach(_meshes, _bakeMaterial, _solid);
            Renderer3D.EndPass(DrawPass.Opaque);
            Renderer3D.BeginPass(DrawPass.Outline);
            DrawEach(_meshes, _bakeMaterial, _shells);
            Renderer3D.EndPass(DrawPass.Outline);
        }

        _baked = last;
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        if (Ready)
        {
            Raylib.UnloadShader(_bake);
            _bake = default;
        }
    }

    private static void DrawEach(PrimitiveMeshes meshes, Raylib_cs.Material material, List<Matrix4x4>[] byMesh)
    {
        for (var mesh = 0; mesh < byMesh.Length; mesh++)
        {
            var items = CollectionsMarshal.AsSpan(byMesh[mesh]);
            if (items.IsEmpty)
            {
                continue;
            }

            fixed (Matrix4x4* p = items)
            {
                Raylib.DrawMeshInstanced(meshes[(PrimitiveMesh)mesh], material, p, items.Length);
            }
        }
    }

    /// <summary>A body part as the red channel the atlas shader writes out as blue.</summary>
    private static Color PartCode(int part) => new((part + 0.5f) / 8f, 0f, 0f);

    public void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        _meshes.Dispose();
        Raylib.UnloadRenderTexture(_atlas);
        if (!Ready)
        {
            Raylib.UnloadShader(_bake);
        }

        Raylib.UnloadShader(_shader);
    }

    /// <summary>Writes each pixel's part and its facet normal in the cell camera's frame.</summary>
    private const string BakeFragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragColor;
        flat in float fragGlow;

        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewBack;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            finalColor = vec4(dot(n, viewRight) * 0.5 + 0.5, dot(n, viewUp) * 0.5 + 0.5, fragColor.r, 1.0);
        }
        """;

    /// <summary>
    /// One quad per person, centred on them and turned square to the eye, showing their cell. The
    /// per-person data is the instance matrix (see <see cref="PersonImpostors.Pack"/>).
    /// </summary>
    private const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 cellSize;
        uniform float columns;

        out vec3 fragPosition;
        out vec2 fragUv;
        flat out vec4 fragPaletteA;
        flat out vec4 fragPaletteB;
        flat out vec3 fragRight;
        flat out vec3 fragUp;
        flat out vec3 fragBack;

        void main()
        {
            mat4 d = instanceTransform;
            vec3 centre = d[0].xyz;
            vec3 back = viewPos - centre;
            back = normalize(length(back.xz) > 1e-4 ? back : vec3(0.0, 0.0, 1.0));
            vec3 right = normalize(cross(vec3(0.0, 1.0, 0.0), back));
            vec3 up = cross(back, right);
            // The corner of the part of the cell the person covers (in 256ths, packed in pairs).
            vec2 low = vec2(mod(d[1].w, 256.0), mod(d[3].w, 256.0));
            vec2 high = vec2(floor(d[1].w / 256.0), floor(d[3].w / 256.0));
            vec2 at = mix(low, high, vertexPosition.xy + 0.5) / 256.0;
            vec3 world = centre + right * ((at.x - 0.5) * 2.0 * d[1].x) + up * ((at.y - 0.5) * 2.0 * d[1].y);

            float row = floor((d[0].w + 0.5) / columns);
            float column = d[0].w - row * columns;
            fragUv = (vec2(column, row) + at) * cellSize;
            fragPosition = world;
            fragPaletteA = d[2];
            fragPaletteB = vec4(d[3].xyz, d[1].z);
            fragRight = right;
            fragUp = up;
            fragBack = back;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The scene shader's light and fog on the cell's part colours and normals.</summary>
    private const string ImpostorFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragUv;
        flat in vec4 fragPaletteA;
        flat in vec4 fragPaletteB;
        flat in vec3 fragRight;
        flat in vec3 fragUp;
        flat in vec3 fragBack;

        uniform sampler2D texture0;

        out vec4 finalColor;

        """ + "\n" + SceneShader.Lighting + "\n" + """

        vec3 unpack(float code)
        {
            int p = int(code + 0.5);
            return vec3(float((p >> 16) & 255), float((p >> 8) & 255), float(p & 255)) / 255.0;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            if (texel.a < 0.5)
            {
                discard;
            }

            int part = int(texel.b * 8.0);
            vec3 color;
            if (part == 7)
            {
                if (fragPaletteB.w < 0.5)
                {
                    discard;
                }

                color = unpack(fragPaletteB.z);
            }
            else
            {
                float code = part == 0 ? fragPaletteA.x : part == 1 ? fragPaletteA.y : part == 2 ? fragPaletteA.z : part == 3 ? fragPaletteA.w : part == 4 ? fragPaletteB.x : fragPaletteB.y;
                vec3 base = unpack(code);
                vec2 nxy = texel.rg * 2.0 - 1.0;
                vec3 n = normalize(nxy.x * fragRight + nxy.y * fragUp + sqrt(max(0.0, 1.0 - dot(nxy, nxy))) * fragBack);
                color = litFacet(base, n);
            }

            finalColor = vec4(fogged(color, fragPosition), 1.0);
        }
        """;
}
