using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Camera = Busway.Platform.Rendering.Camera;
using Color = Busway.Platform.Mathematics.Color;
using Material = Raylib_cs.Material;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Draws the scene model: every batch of <see cref="SceneDrawList"/> as one instanced draw with
/// the lit, fogged shader (box outlines as frames, <see cref="RimFrame"/>), the solid people near
/// by as one merged mesh (<see cref="MergedPeople"/>) and those far off from an atlas of pictures
/// (<see cref="PersonImpostorAtlas"/>), and the sky's gradient behind what is solid
/// (<see cref="SkyPainter"/>). Poses cross from the game's left-handed frame through
/// <see cref="DrawMath"/>, so what <see cref="Camera.WorldToScreenPoint"/> predicts is where
/// things appear.
/// <para>
/// The frame is kept to what the software rasteriser must do: each pixel is cleared once (depth
/// and stencil together), solid pixels are shaded once where the near-first order allows, and
/// lit once a facet rather than once a pixel; the far faces of outline shells are only drawn
/// where they can show; and the raster threads are handed the frame once, at the swap (handing
/// them each big batch as it was issued cost more in waking them than it won).
/// </para>
/// </summary>
internal sealed unsafe class Renderer3D : IDisposable
{
    private readonly SceneDrawList _list = new() { MergePeople = true, DeferPosingPeople = true };
    private readonly PrimitiveMeshes _meshes = new(faceted: true);
    private readonly SkyPainter _sky = new();
    private readonly RimFrame _rim = new();
    private readonly MergedPeople _people = new();
    private readonly LightPoolPainter _pools = new();
    private readonly RainStreaks _rain = new();
    private readonly WindscreenPainter _windscreen = new();
    private readonly CameraPictures _pictures = new();
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly Shader _mergedShader;
    private readonly Material _mergedMaterial;
    private readonly SceneUniforms _uniforms;
    private readonly SceneUniforms _mergedUniforms;
    private readonly PersonImpostorAtlas _impostors;
    private readonly SceneUniforms _impostorUniforms;
    private readonly SceneUniforms _rimUniforms;
    private readonly Action _startPeople;
    private Vector3 _peopleEye;
    private float _pixelsPerUnit;

    public Renderer3D()
    {
        _startPeople = () => _people.Begin(_list, _peopleEye, _pixelsPerUnit);
        _shader = Raylib.LoadShaderFromMemory(SceneShader.LitVertex, SceneShader.FogFragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The scene shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }

        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _uniforms = new SceneUniforms(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _mergedShader = Raylib.LoadShaderFromMemory(SceneShader.MergedVertex, SceneShader.Fragment);
        if (!Raylib.IsShaderValid(_mergedShader))
        {
            throw new InvalidOperationException("The merged-mesh scene shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }

        _mergedUniforms = new SceneUniforms(_mergedShader);
        _mergedMaterial = Raylib.LoadMaterialDefault();
        _mergedMaterial.Shader = _mergedShader;

        _impostors = new PersonImpostorAtlas(_material);
        _impostorUniforms = new SceneUniforms(_impostors.Shader);
        _rimUniforms = new SceneUniforms(_rim.Shader);
    }

    /// <summary>Instances drawn last frame.</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Triangles of solid people (pieces, rims, shadows) merged and drawn last frame.</summary>
    public int LastPeopleTriangles => _people.TriangleCount;

    /// <summary>Draw calls issued last frame (instanced ones and the merged people's).</summary>
    public int LastDrawCalls { get; private set; }

    public SceneDrawList DrawList => _list;

    /// <summary>The pictures cameras draw for the scene to show (the cab's mirrors).</summary>
    public CameraPictures Pictures => _pictures;

    /// <summary>Far people drawn from the impostor atlas last frame.</summary>
    public int LastImpostorCount { get; private set; }

    /// <summary>Paints the sky and draws the scene from <paramref name="camera"/>; <paramref name="shake"/> nudges the eye only.</summary>
    public void Draw(Engine engine, Camera camera, Vector3 shake)
    {
        // Mirrors first: their pictures are laid into this frame's scene.
        _pictures.Draw(engine, this);
        var render = engine.Render;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();

        // The atlas is rendered a few cells a frame over the first frames, then far people use it.
        _impostors.BakeSome(PersonImpostorAtlas.CellsPerFrame);
        _list.UseImpostors = _impostors.Ready;
        _list.ScreenHeight = height;
        DrawSky(render, camera, height);

        var (eye, target, up) = DrawMath.GlCamera(camera.Transform);
        var nudge = DrawMath.Mirror(shake);
        eye += nudge;
        target += nudge;
        _peopleEye = eye;
        _pixelsPerUnit = height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad));

        // The people are posed and merged on the worker while the rest of the street is gathered.
        _list.Build(engine, camera, _startPeople);
        SetSceneUniforms(render, eye);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective));
        DrawBatches(_list.Batches);
        _pictures.DrawSurfaces(engine);
        DrawLightAndRain(render, camera.Transform, eye, engine.Clock.Time);
        Raylib.EndMode3D();
        LastInstanceCount = _list.InstanceCount;
        _windscreen.Draw(render.Windscreen, engine.Clock.DeltaTime, width, height);
    }

    /// <summary>Pools drawn last frame under street lamps and headlights (and their wet streaks).</summary>
    public int LastLightPools => _pools.LastCount;

    /// <summary>Rain drops on the cab's glass now.</summary>
    public int WindscreenDrops => _windscreen.DropCount;

    /// <summary>
    /// After the street: the ground under lamps and headlights lit (added onto the road), then the
    /// falling rain round the eye, see-through over all of it. <paramref name="glEye"/> is the eye
    /// in the mirrored frame.
    /// </summary>
    public void DrawLightAndRain(RenderSettings render, Busway.Platform.Core.Transform camera, Vector3 glEye, float time)
    {
        var eye = camera.Position;
        _pools.Draw(render, eye, camera.Forward, glEye);
        var drops = _rain.Gather(render.Rain, time, eye);
        if (!drops.IsEmpty)
        {
            BeginPass(DrawPass.Transparent);
            DrawInstanced(PrimitiveMesh.Box, drops);
            EndPass(DrawPass.Transparent);
        }
    }

    /// <summary>Sets light, ambient and fog from the scene's settings; <paramref name="eye"/> is in the mirrored frame.</summary>
    public void SetSceneUniforms(RenderSettings render, Vector3 eye)
    {
        var light = render.MainLight;
        var dir = light is null ? new Vector3(0.3f, -1f, 0.4f) : light.Transform.Forward;
        var lightColor = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        var ambient = render.AmbientIntensity;
        var toLight = -Vector3.Normalize(DrawMath.Mirror(dir));
        var sky = Rgb(render.AmbientSkyColor) * ambient;
        var ground = Rgb(render.AmbientGroundColor) * ambient;
        var fog = Rgb(render.FogColor);
        var density = MathF.Max(0f, render.FogDensity);
        _uniforms.Set(eye, toLight, lightColor, sky, ground, fog, density * density);
        _mergedUniforms.Set(eye, toLight, lightColor, sky, ground, fog, density * density);
        _impostorUniforms.Set(eye, toLight, lightColor, sky, ground, fog, density * density);
        _rimUniforms.Set(eye, toLight, lightColor, sky, ground, fog, density * density);
    }

    /// <summary>
    /// Issues one instanced draw per batch, switching culling, depth writes and blending per
    /// pass. Each of the opaque, outline and shadow passes opens with the people drawn apart
    /// (the far ones from the atlas, the merged solid ones): drawn first, the street behind them
    /// fails the depth test instead of being shaded and then covered. The sky goes in once the
    /// solid passes are done, before anything see-through is laid over it.
    /// </summary>
    public void DrawBatches(IReadOnlyList<DrawBatch> batches)
    {
        var calls = 0;
        var pass = DrawPass.Opaque;
        BeginPass(pass);
        DrawPeople(pass);

        // By index: a foreach through the interface would box the list's enumerator every frame.
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            while (batch.Key.Pass != pass)
            {
                NextPass(ref pass);
            }

            // The draw list keeps instances in the form the GPU takes, so they go up as they are.
            DrawBatch(batch.Key.Mesh, batch.Key.Pass, batch.Packed);
            calls++;
        }

        while (pass < DrawPass.Transparent)
        {
            NextPass(ref pass);
        }

        EndPass(pass);
        LastDrawCalls = calls + _people.DrawCount + (LastImpostorCount > 0 ? 1 : 0);
    }

    private void NextPass(ref DrawPass pass)
    {
        EndPass(pass);
        pass++;
        if (pass == DrawPass.Shadow)
        {
            _sky.Draw();
        }

        BeginPass(pass);
        DrawPeople(pass);
    }

    private void DrawPeople(DrawPass pass)
    {
        if (pass == DrawPass.Opaque)
        {
            var far = _list.Impostors;
            LastImpostorCount = far.Length;
            _impostors.Draw(far);
        }

        _people.Draw(pass, _mergedMaterial);
    }

    /// <summary>
    /// Draws one batch inside its pass: box outline shells as frames (their rims no wider than
    /// the last build's widest), everything else as it is.
    /// </summary>
    public void DrawBatch(PrimitiveMesh mesh, DrawPass pass, ReadOnlySpan<Matrix4x4> glMatrices)
    {
        if (mesh == PrimitiveMesh.Box && pass == DrawPass.Outline)
        {
            _rim.Draw(glMatrices, _list.WidestRim);
        }
        else
        {
            DrawInstanced(mesh, glMatrices);
        }
    }

    /// <summary>Draws prepared GL-form instance matrices (colour already packed) of one mesh.</summary>
    public void DrawInstanced(PrimitiveMesh mesh, Matrix4x4[] glMatrices, int count) => DrawInstanced(mesh, glMatrices.AsSpan(0, count));

    public void DrawInstanced(PrimitiveMesh mesh, ReadOnlySpan<Matrix4x4> glMatrices)
    {
        if (glMatrices.IsEmpty)
        {
            return;
        }

        fixed (Matrix4x4* p = glMatrices)
        {
            Raylib.DrawMeshInstanced(_meshes[mesh], _material, p, glMatrices.Length);
        }
    }

    public static void BeginPass(DrawPass pass)
    {
        switch (pass)
        {
            case DrawPass.Opaque:
                // Solid pixels replace what is there: blending them only costs fill rate.
                Rlgl.DisableColorBlend();
                break;
            case DrawPass.Outline:
                // Only the far side of the enlarged shell shows, as a rim around the object.
                Rlgl.DisableColorBlend();
                Rlgl.SetCullFace(0);
                break;
            case DrawPass.Shadow:
            case DrawPass.Transparent:
                Rlgl.DisableDepthMask();
                break;
        }
    }

    public static void EndPass(DrawPass pass)
    {
        switch (pass)
        {
            case DrawPass.Opaque:
                Rlgl.EnableColorBlend();
                break;
            case DrawPass.Outline:
                Rlgl.EnableColorBlend();
                Rlgl.SetCullFace(1);
                break;
            case DrawPass.Shadow:
            case DrawPass.Transparent:
                Rlgl.EnableDepthMask();
                break;
        }
    }

    /// <summary>
    /// Clears the picture and sets the sky for <see cref="SkyPainter"/>: a vertical gradient from
    /// the top colour to the horizon colour at the horizon line where the camera sees it. Below
    /// the horizon the clear colour (between horizon and fog) is left for the ground to cover, so
    /// those pixels are not painted twice.
    /// </summary>
    private void DrawSky(RenderSettings render, Camera camera, int height)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f)
        {
            horizon = forward.Y < 0 ? -height : height * 2f;
        }
        else
        {
            var far = camera.Transform.Position + (Vector3.Normalize(flat) * 1000f);
            var p = camera.WorldToScreenPoint(far);
            horizon = p.Y;
        }

        // Thick fog swallows the sky too, or fogged buildings would stand against a clear blue.
        var fogged = Math.Clamp(render.FogDensity / 0.05f, 0f, 1f);
        var top = ToRl(Color.Lerp(render.SkyTopColor, render.FogColor, fogged));
        var mid = ToRl(Color.Lerp(render.SkyHorizonColor, render.FogColor, fogged));
        var below = Color.Lerp(Color.Lerp(render.SkyHorizonColor, render.FogColor, 0.5f), render.FogColor, fogged);

        GlClear.All(ToRl(below));
        var h = (int)Math.Clamp(horizon, -height, height * 2f);
        _sky.Set(h > 0 ? Math.Min(h, height) / (float)height : 0f, top, h >= height ? Lerp(top, mid, height / (float)h) : mid);
    }

    private static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), (byte)255);

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The light, ambient and fog uniforms of one of the scene shaders (instanced or merged).</summary>
    private readonly struct SceneUniforms(Shader shader)
    {
        private readonly int _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        private readonly int _toLight = Raylib.GetShaderLocation(shader, "toLight");
        private readonly int _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        private readonly int _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        private readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int _fogDensity = Raylib.GetShaderLocation(shader, "fogDensitySquared");

        public void Set(Vector3 eye, Vector3 toLight, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 fog, float fogDensitySquared)
        {
            Vec3(_viewPos, eye);
            Vec3(_toLight, toLight);
            Vec3(_lightColor, lightColor);
            Vec3(_ambientSky, sky);
            Vec3(_ambientGround, ground);
            Vec3(_fogColor, fog);
            Raylib.SetShaderValue(shader, _fogDensity, fogDensitySquared, ShaderUniformDataType.Float);
        }

        private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _pictures.Dispose();
        _people.Dispose();
        _pools.Dispose();
        _impostors.Dispose();
        _sky.Dispose();
        _rim.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_mergedShader);
    }
}
