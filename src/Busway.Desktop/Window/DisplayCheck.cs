using System.Runtime.InteropServices;

namespace Busway.Desktop.Window;

/// <summary>
/// Whether a window can open at all, asked before raylib is: raylib's window library crashes
/// the process (a segfault, no message) when the X display cannot be opened, so the game asks
/// the X server itself first, the way that library would (XOpenDisplay on $DISPLAY).
/// </summary>
internal static class DisplayCheck
{
    private const string Advice = "Run with --headless, or under a virtual display: xvfb-run -a busway";

    /// <summary>False with one line for the player when no window can open here.</summary>
    public static bool TryOpen(out string message)
    {
        message = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            message = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? $"busway: no display found (DISPLAY is not set). {Advice}"
                : $"busway: no X display found: only WAYLAND_DISPLAY is set, and the window needs X11 (XWayland sets DISPLAY). {Advice}";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            message = $"busway: the X11 client library (libX11.so.6) is missing, so no window can open on {display}. Install libx11-6, or run with --headless";
            return false;
        }

        // The library stays loaded: the window opens with it a moment later.
        if (!CanOpen(open, close))
        {
            message = $"busway: cannot open the display {display}: no X server answers there (or it refused us). {Advice}";
            return false;
        }

        return true;
    }

    private static unsafe bool CanOpen(nint open, nint close)
    {
        // A null name makes Xlib read $DISPLAY (and the authority file) exactly as the window will.
        var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (connection == 0)
        {
            return false;
        }

        _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        return true;
    }
}
