using System.Runtime.InteropServices;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Clears colour, depth and stencil in one call, from the system's OpenGL library. raylib clears
/// colour and depth only; with the window's depth and stencil packed in one buffer, Mesa's
/// software rasteriser then has to keep every pixel's stencil bits, reading and rewriting the
/// whole buffer word by word, where clearing all of it is a plain fill. Nothing draws with the
/// stencil. Where the library cannot be found it falls back to raylib's clear.
/// </summary>
internal static partial class GlClear
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    private static bool _missing = !OperatingSystem.IsLinux();

    public static void All(Raylib_cs.Color color)
    {
        if (!_missing)
        {
            try
            {
                Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
                glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
            }
        }

        Raylib_cs.Raylib.ClearBackground(color);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
