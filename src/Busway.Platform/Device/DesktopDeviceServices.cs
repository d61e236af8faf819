using System.ComponentModel;
using System.Diagnostics;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Device;

/// <summary>
/// Device services on a desktop. Addresses go to the system opener as a single argument of a
/// directly started process, never through a shell, so nothing in the address is interpreted.
/// </summary>
public sealed class DesktopDeviceServices : DeviceServicesBase
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopDeviceServices(Log log, string version, string packageId)
        : this(log, version, packageId, StartProcess)
    {
    }

    /// <summary>Tests pass their own starter to see exactly what would be run.</summary>
    internal DesktopDeviceServices(Log log, string version, string packageId, Func<ProcessStartInfo, bool> start)
        : base(log, version, packageId)
    {
        _start = start;
    }

    /// <summary>The program that opens addresses here, or null where we know none.</summary>
    internal static string? SystemOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
        : null;

    protected override bool Launch(string url)
    {
        var opener = SystemOpener;
        if (opener is null)
        {
            Log.Error($"device: cannot open {UrlPolicy.Quote(url)}: no known way to open addresses on this system");
            return false;
        }

        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try
        {
            if (_start(psi))
            {
                Log.Info($"device: opening {UrlPolicy.Quote(url)} with {opener}");
                return true;
            }

            Log.Error($"device: could not open {UrlPolicy.Quote(url)}: {opener} did not start");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"device: could not open {UrlPolicy.Quote(url)}: {opener} failed to start ({ex.Message})");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        // The opener hands the address to the browser and exits; the runtime reaps it.
        using var process = Process.Start(psi);
        return process is not null;
    }
}
