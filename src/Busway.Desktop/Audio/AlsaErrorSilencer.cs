using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busway.Desktop.Audio;

/// <summary>
/// On a machine without a sound card, opening the device makes the ALSA library print a
/// screenful of errors straight to standard error. The game already says "no sound device"
/// in one line, so while the device opens those messages go nowhere. Everywhere else (no
/// ALSA, not Linux) this does nothing.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    public static IDisposable Quiet()
    {
        if (!OperatingSystem.IsLinux())
        {
            return Nothing.Instance;
        }

        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
            return new Restore();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Nothing.Instance;
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private sealed class Restore : IDisposable
    {
        // A null handler puts ALSA's own printing back for real trouble later on.
        public void Dispose() => _ = snd_lib_error_set_handler(null);
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }
}
