/*
 * Finds the machine's memory size in MiB, from the proc file when it parses and otherwise from the
 * garbage collector's figure. Both results are capped at int.MaxValue before the narrowing cast.
 */
using System.Globalization;

namespace Busway.Platform.Device;

internal static class SystemMemory
{
    /// <summary>Installed memory in MiB: MemTotal from /proc/meminfo where there is one.</summary>
    public static int ReadMegabytes()
    {
        var fromProc = ReadProcMeminfo("/proc/meminfo");
        if (fromProc is { } kib)
        {
            // Whole MiB, rounded down: 16305920 KiB gives 15923.
            return (int)Math.Min(int.MaxValue, kib / 1024);
        }

        // Under a container or heap limit this reports that limit, not installed memory.
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    /// <summary>MemTotal in KiB, or null when the file is absent or not as expected.</summary>
    internal static long? ReadProcMeminfo(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            foreach (var line in File.ReadLines(path))
            {
                // "MemTotal:       16305920 kB"
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    continue;
                }

                var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // NumberStyles.None takes digits only, so a signed number ends in null, as zero
                // does.
                if (parts.Length >= 1 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kib) && kib > 0)
                {
                    return kib;
                }

                return null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        // Reached when no line matched, or after a swallowed read failure.
        return null;
    }
}
