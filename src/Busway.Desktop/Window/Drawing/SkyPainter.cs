using Raylib_cs;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Paints the sky's gradient after the solid street, on the far plane with the depth test on, so
/// only the pixels nothing stands in front of are painted: painted first (as a 2D rectangle,
/// blended) it cost a full fill of its rectangle, and buildings covered most of it again.
/// The rectangle and its two colours are the ones the 2D gradient used, corner for corner.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    // Clip-space position straight from the vertex, at z = w: depth 1.0, which only pixels still
    // holding the cleared depth pass (the depth test is less-or-equal).
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private float _bottom;
    private Color _top;
    private Color _low;

    public SkyPainter()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The sky shader did not compile on this graphics driver (OpenGL 3.3 is needed).");
        }
    }

    /// <summary>
    /// Sets this frame's sky: from the top of the picture down to <paramref name="bottom"/> (a
    /// share of its height, from whole pixel rows), <paramref name="top"/> fading to
    /// <paramref name="low"/>; none when <paramref name="bottom"/> is 0.
    /// </summary>
    public void Set(float bottom, Color top, Color low)
    {
        _bottom = bottom;
        _top = top;
        _low = low;
    }

    /// <summary>Paints the sky set for this frame behind what has been drawn; call inside the 3D mode, after the solid passes.</summary>
    public void Draw()
    {
        if (_bottom <= 0f)
        {
            return;
        }

        // Pixel rows to clip space (y up); the corners in the order the 2D gradient gives them.
        const float Left = -1f;
        const float Right = 1f;
        const float Top = 1f;
        var low = 1f - (2f * _bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_top.R, _top.G, _top.B, _top.A);
        Rlgl.Vertex2f(Left, Top);
        Rlgl.Color4ub(_low.R, _low.G, _low.B, _low.A);
        Rlgl.Vertex2f(Left, low);
        Rlgl.Vertex2f(Right, low);
        Rlgl.Color4ub(_top.R, _top.G, _top.B, _top.A);
        Rlgl.Vertex2f(Right, Top);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
