using Busway.Platform.Services;

namespace Busway.Desktop.Cli;

/// <summary>What the command line says about the outside services; null means "as by default".</summary>
public sealed record ServiceSwitches
{
    public string? RemoteConfig { get; init; }

    public bool? Ads { get; init; }

    public double? AdsFill { get; init; }

    public double? AdsLatency { get; init; }

    /// <summary>The frequency cap in seconds; null is the shipped cap, 0 none.</summary>
    public double? AdsCap { get; init; }

    public bool Offline { get; init; }

    public ConsentMode Consent { get; init; } = ConsentMode.Auto;

    /// <summary>
    /// The run's service options: the command line first, then BUSWAY_REMOTE_CONFIG, then the
    /// defaults. The game as shipped has the ad network's frequency cap on (the options' own
    /// default, which engines built in tests get, has none); the start-up quiet time is never
    /// longer than the cap asked for.
    /// </summary>
    public ServicesOptions ToOptions(string dataDir)
    {
        var defaults = new ServicesOptions();
        var cap = AdsCap ?? ServicesOptions.ShippedAdFrequencyCap;
        var env = Environment.GetEnvironmentVariable(ServicesOptions.RemoteConfigVariable);
        return defaults with
        {
            RemoteConfigSource = RemoteConfig ?? (string.IsNullOrWhiteSpace(env) ? null : env),
            DataDirectory = dataDir,
            AdsEnabled = Ads ?? defaults.AdsEnabled,
            AdFillRate = AdsFill ?? defaults.AdFillRate,
            AdLoadLatency = AdsLatency ?? defaults.AdLoadLatency,
            AdFrequencyCap = cap,
            AdStartupQuiet = Math.Min(cap, ServicesOptions.ShippedAdStartupQuiet),
            Offline = Offline,
            Consent = Consent,
            CatchProcessCrashes = true,
        };
    }
}
