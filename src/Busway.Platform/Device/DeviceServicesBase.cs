using System.Diagnostics;
using System.Net.NetworkInformation;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Device;

/// <summary>
/// What the desktop and headless device services share: settings a phone would apply to its
/// hardware are kept and logged, checks on web addresses are the same in both, and only the
/// last step of opening an address differs.
/// </summary>
public abstract class DeviceServicesBase : IDeviceServices
{
    // Six levels as game engines name them; the main menu picks 3 (High) or 2 (Medium) by memory.
    private static readonly string[] Qualities = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    // Asking the OS for its interfaces costs a few system calls; game code may poll this
    // every frame, so the answer is reused for a second.
    private static readonly long ReachabilityCacheTicks = Stopwatch.Frequency;

    private int _targetFrameRate = 60;
    private bool _screenNeverSleeps;
    private int _qualityLevel = 3;
    private int? _memoryMegabytes;
    private NetworkReachability _reachability;
    private long _reachabilityCheckedAt = long.MinValue;

    protected DeviceServicesBase(Log log, string version, string packageId)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Version = version ?? throw new ArgumentNullException(nameof(version));
        PackageId = packageId ?? throw new ArgumentNullException(nameof(packageId));
    }

    public event Action? Vibrated;

    public event Action? QuitRequested;

    public string Version { get; }

    public string PackageId { get; }

    public IReadOnlyList<string> QualityNames => Qualities;

    protected Log Log { get; }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        // Zero or below means "no cap", spelled -1 like the clock does.
        set => _targetFrameRate = value <= 0 ? -1 : value;
    }

    public bool ScreenNeverSleeps
    {
        get => _screenNeverSleeps;
        set
        {
            if (_screenNeverSleeps == value)
            {
                return;
            }

            _screenNeverSleeps = value;
            Log.Info(value
                ? "device: screen sleep off (a phone would keep its screen lit)"
                : "device: screen sleep on (a phone would dim its screen when idle)");
        }
    }

    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            var clamped = Math.Clamp(value, 0, Qualities.Length - 1);
            _qualityLevel = clamped;
            Log.Info(clamped == value
                ? $"device: quality level {Qualities[clamped]} ({clamped})"
                : $"device: quality level {value} is outside 0..{Qualities.Length - 1}; using {Qualities[clamped]} ({clamped})");
        }
    }

    public int SystemMemoryMegabytes => _memoryMegabytes ??= SystemMemory.ReadMegabytes();

    public NetworkReachability InternetReachability
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (_reachabilityCheckedAt == long.MinValue || now - _reachabilityCheckedAt >= ReachabilityCacheTicks)
            {
                _reachability = ProbeReachability();
                _reachabilityCheckedAt = now;
            }

            return _reachability;
        }
    }

    public void Vibrate()
    {
        Log.Info("device: vibrate (a phone would buzz briefly here)");
        Vibrated?.Invoke();
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.TryAccept(url, out _))
        {
            Log.Error($"device: refused to open {UrlPolicy.Quote(url)}: only absolute http or https addresses are opened");
            return false;
        }

        return Launch(url.Trim());
    }

    public void Quit()
    {
        Log.Info("device: quit requested");
        QuitRequested?.Invoke();
    }

    /// <summary>Hands an address that passed the checks to the system (or pretends to).</summary>
    protected abstract bool Launch(string url);

    /// <summary>
    /// Reachable when some interface is up, is not loopback and has a non-loopback unicast
    /// address. Mobile-broadband and point-to-point links count as a carrier network.
    /// </summary>
    internal static NetworkReachability ProbeReachability()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                var hasAddress = nic.GetIPProperties().UnicastAddresses.Any(a => !System.Net.IPAddress.IsLoopback(a.Address));
                if (!hasAddress)
                {
                    continue;
                }

                var carrier = nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp;
                if (!carrier)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }

                best = NetworkReachability.ReachableViaCarrierDataNetwork;
            }

            return best;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        catch (PlatformNotSupportedException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
