using System.Runtime.InteropServices;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// glFlush from the system's OpenGL library. On Mesa's software rasteriser a flush hands the
/// triangles binned so far to the raster threads, which then shade them while this thread goes
/// on with the rest of the frame, instead of everything waiting for the buffer swap. Where the
/// library cannot be found the call does nothing.
/// </summary>
internal static partial class GlFlush
{
    private static bool _missing = !OperatingSystem.IsLinux();

    public static void Now()
    {
        if (_missing)
        {
            return;
        }

        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
