using Busway.Platform.Device;

namespace Busway.Platform.Services.Reachability;

/// <summary>
/// The device's own answer (its network interfaces), unless the run is forced offline. The
/// switch can be flipped while the game runs, so a test can cut the line in the middle of a flow.
/// </summary>
public sealed class DeviceInternetReachability(IDeviceServices device) : IInternetReachability
{
    private volatile bool _forceOffline;

    public bool ForceOffline
    {
        get => _forceOffline;
        set => _forceOffline = value;
    }

    public NetworkReachability Reachability => _forceOffline ? NetworkReachability.NotReachable : device.InternetReachability;
}
