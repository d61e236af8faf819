using Busway.Platform.Diagnostics;

namespace Busway.Platform.Device;

/// <summary>
/// Device services for headless runs and tests: the same checks as on the desktop, but an
/// accepted address is only logged and recorded, never opened.
/// </summary>
public sealed class HeadlessDeviceServices : DeviceServicesBase
{
    private readonly List<string> _openedUrls = [];

    public HeadlessDeviceServices(Log log, string version, string packageId)
        : base(log, version, packageId)
    {
    }

    /// <summary>Addresses that would have been opened, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    protected override bool Launch(string url)
    {
        _openedUrls.Add(url);
        Log.Info($"device: would open {UrlPolicy.Quote(url)} in the browser");
        return true;
    }
}
