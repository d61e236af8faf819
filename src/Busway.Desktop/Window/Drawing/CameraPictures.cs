using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Camera = Busway.Platform.Rendering.Camera;
using Color = Busway.Platform.Mathematics.Color;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Draws the cameras that have a picture (<see cref="Camera.Target"/>, a cab mirror's view of the
/// road behind) into textures of their own before the window's frame, each in the frames its
/// <see cref="Camera.DrawInterval"/> gives it, and then lays those pictures on their
/// <see cref="PictureSurface"/>s inside the window's 3D pass.
/// <para>
/// A picture is small and looks a short way, so it is drawn plainly: its own draw list (people
/// as their pieces, no atlas, no merged crowd, no occluders), one instanced draw a batch, no rims
/// or ground shadows (a pixel or two at this size) and a flat sky. Only pictures someone shows are drawn, and nothing at all while no
/// such camera is live, so the follow view pays nothing for the mirrors.
/// </para>
/// </summary>
internal sealed unsafe class CameraPictures : IDisposable
{
    // No occluders: in a mirror's narrow view down an open street they hide little, and drawing
    // them on the CPU cost a third of the picture's build.
    private readonly SceneDrawList _list = new() { Occlusion = false };
    private readonly Dictionary<RenderTarget, RenderTexture2D> _textures = [];

    /// <summary>Pictures drawn afresh last frame.</summary>
    public int LastDrawn { get; private set; }

    /// <summary>Instanced draws the pictures took last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draws the pictures due this frame; call before the window's own frame is begun in 3D.</summary>
    public void Draw(Engine engine, Renderer3D renderer)
    {
        LastDrawn = 0;
        LastDrawCalls = 0;
        var cameras = engine.Cameras.Live;
        var frame = engine.Clock.FrameCount;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.Target is not { } picture || picture.Surfaces.Count == 0)
            {
                continue;
            }

            // A picture with nothing in it yet is drawn at once, whatever its turn.
            var known = _textures.TryGetValue(picture, out var texture);
            if (known && !camera.DrawsInFrame(frame))
            {
                continue;
            }

            if (!known)
            {
                ForgetUnshown();
                texture = Raylib.LoadRenderTexture(picture.Width, picture.Height);
                Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
                _textures[picture] = texture;
            }

            DrawPicture(engine, renderer, camera, texture);
            picture.MarkDrawn();
            LastDrawn++;
        }
    }

    private void DrawPicture(Engine engine, Renderer3D renderer, Camera camera, RenderTexture2D texture)
    {
        var render = engine.Render;
        Raylib.BeginTextureMode(texture);

        // The mirror looks level along the road: the sky's top colour above, its horizon colour below.
        var fogged = Math.Clamp(render.FogDensity / 0.05f, 0f, 1f);
        var top = Renderer3D.ToRl(Color.Lerp(render.SkyTopColor, render.FogColor, fogged));
        var horizon = Renderer3D.ToRl(Color.Lerp(render.SkyHorizonColor, render.FogColor, fogged));
        Raylib.ClearBackground(horizon);
        Raylib.DrawRectangleGradientV(0, 0, texture.Texture.Width, texture.Texture.Height / 2, top, horizon);

        _list.ScreenHeight = texture.Texture.Height;
        _list.Build(engine, camera);
        var (eye, target, up) = DrawMath.GlCamera(camera.Transform);
        renderer.SetSceneUniforms(render, eye);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective));
        var batches = _list.Batches;
        var pass = DrawPass.Opaque;
        Renderer3D.BeginPass(pass);
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];

            // Rims and ground shadows are a pixel or two in a picture this small: left out.
            if (batch.Key.Pass is DrawPass.Outline or DrawPass.Shadow)
            {
                continue;
            }

            while (batch.Key.Pass != pass)
            {
                Renderer3D.EndPass(pass);
                pass++;
                Renderer3D.BeginPass(pass);
            }

            renderer.DrawInstanced(batch.Key.Mesh, batch.Packed);
            LastDrawCalls++;
        }

        Renderer3D.EndPass(pass);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Lays each drawn picture on the surfaces showing it; call inside the window's 3D pass, after the solid scene.</summary>
    public void DrawSurfaces(Engine engine)
    {
        var cameras = engine.Cameras.Live;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].Target is not { } picture || !_textures.TryGetValue(picture, out var texture))
            {
                continue;
            }

            var surfaces = picture.Surfaces;
            for (var s = 0; s < surfaces.Count; s++)
            {
                DrawSurface(surfaces[s], texture.Texture);
            }
        }
    }

    /// <summary>
    /// One textured rectangle in the surface's plane, facing its -Z. A texture drawn into is
    /// stored bottom row first, so v = 0 is the picture's bottom; a mirror takes u from the right.
    /// </summary>
    private static void DrawSurface(PictureSurface surface, Texture2D texture)
    {
        var world = surface.DrawMatrix();
        var half = surface.Size / 2f;
        var bl = DrawMath.Mirror(Vector3.Transform(new Vector3(-half.X, -half.Y, 0f), world));
        var br = DrawMath.Mirror(Vector3.Transform(new Vector3(half.X, -half.Y, 0f), world));
        var tr = DrawMath.Mirror(Vector3.Transform(new Vector3(half.X, half.Y, 0f), world));
        var tl = DrawMath.Mirror(Vector3.Transform(new Vector3(-half.X, half.Y, 0f), world));
        var (u0, u1) = surface.Mirrored ? (1f, 0f) : (0f, 1f);
        var tint = Renderer3D.ToRl(surface.Tint);

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, 255);

        // Wound counter-clockwise as the viewer on the -Z side sees it (the mirror into the
        // window's frame moves the eye with the world, so what is seen keeps its winding).
        Rlgl.TexCoord2f(u0, 0f);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, 0f);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, 1f);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, 1f);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Lets go of the textures of pictures nobody shows any more (a driving scene left behind).</summary>
    private void ForgetUnshown()
    {
        List<RenderTarget>? gone = null;
        foreach (var (picture, texture) in _textures)
        {
            if (picture.Surfaces.Count == 0)
            {
                Raylib.UnloadRenderTexture(texture);
                (gone ??= []).Add(picture);
            }
        }

        foreach (var picture in gone ?? [])
        {
            _textures.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadRenderTexture(texture);
        }

        _textures.Clear();
    }
}
