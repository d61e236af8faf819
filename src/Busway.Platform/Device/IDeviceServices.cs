namespace Busway.Platform.Device;

/// <summary>
/// What the game asks of the machine it runs on. Time scale is not here: the engine's clock
/// owns it.
/// </summary>
public interface IDeviceServices
{
    /// <summary>Frames per second to aim for; -1 means as fast as the host can.</summary>
    int TargetFrameRate { get; set; }

    bool ScreenNeverSleeps { get; set; }

    IReadOnlyList<string> QualityNames { get; }

    /// <summary>Index into <see cref="QualityNames"/>; out-of-range values are clamped.</summary>
    int QualityLevel { get; set; }

    int SystemMemoryMegabytes { get; }

    NetworkReachability InternetReachability { get; }

    string Version { get; }

    string PackageId { get; }

    event Action? Vibrated;

    event Action? QuitRequested;

    void Vibrate();

    /// <summary>Opens an absolute http or https address; refuses (false) anything else.</summary>
    bool OpenUrl(string url);

    void Quit();
}
