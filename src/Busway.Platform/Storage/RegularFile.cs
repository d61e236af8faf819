namespace Busway.Platform.Storage;

/// <summary>
/// Reads a file the game was given only when it is a regular file, and only up to a limit. A
/// named pipe would block the reading thread until someone writes into it, and a link to a device
/// such as /dev/zero would stream without end; .NET opens both as if they were files, so the kind
/// is asked first (<see cref="FileKind"/>) and the read stops at the limit.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file, or why not: missing, not a regular file, over <paramref name="maxBytes"/>, or unreadable.</summary>
    public static RegularFileRead Read(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (FileKind.NotARegularFile(path) is { } what)
            {
                return new RegularFileRead(null, false, what, false, null);
            }

            if (!File.Exists(path))
            {
                return new RegularFileRead(null, true, null, false, null);
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                return new RegularFileRead(null, false, null, true, null);
            }

            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                {
                    // A file that grows while it is read is cut here as well.
                    return new RegularFileRead(null, false, null, true, null);
                }
            }

            return new RegularFileRead(buffer.ToArray(), false, null, false, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new RegularFileRead(null, false, null, false, e.Message);
        }
    }

    /// <summary>A size for a person: "1 MiB", "16 MiB", "512 KiB".</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";
}
