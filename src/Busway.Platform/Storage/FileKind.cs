using System.Runtime.InteropServices;

namespace Busway.Platform.Storage;

/// <summary>
/// What a path names once symbolic links are followed. Reading a settings or level file must
/// never block on a named pipe or stream a device, and .NET cannot tell those from an empty
/// file, so on Linux this asks the kernel (statx, whose layout is the same on every
/// architecture).
/// </summary>
public static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (or a link to one) or does not
    /// exist; otherwise what it is instead, for a message ("a folder", "a named pipe" …).
    /// </summary>
    public static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        int mode;
        try
        {
            mode = StatMode(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: fall back to what .NET can see.
            return null;
        }

        return mode switch
        {
            < 0 => null,
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>The file-type bits of the path's mode (links followed), or -1 when it does not exist or cannot be asked.</summary>
    private static int StatMode(string path)
    {
        // struct statx is 256 bytes; stx_mode is the 16-bit field at byte 28.
        var buffer = new byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            return -1;
        }

        return BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
    }

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
