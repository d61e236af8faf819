namespace Busway.Platform.Services;

/// <summary>How consent information is answered on this run.</summary>
public enum ConsentMode
{
    /// <summary>As a player's first start would: the form is required until a decision is stored.</summary>
    Auto,

    /// <summary>The form is required on every start, stored decision or not.</summary>
    Required,

    /// <summary>No form is ever required (a region without consent rules).</summary>
    NotRequired,

    /// <summary>The consent information update fails with an error.</summary>
    Error,
}

/// <summary>
/// Switches for the outside services of one run: where the remote configuration comes from, how
/// the house-ad network behaves and whether the machine counts as online. The launcher fills them
/// from the command line; tests set them to reach each path.
/// </summary>
public sealed record ServicesOptions
{
    /// <summary>Environment variable naming the remote configuration source when the command line does not.</summary>
    public const string RemoteConfigVariable = "BUSWAY_REMOTE_CONFIG";

    /// <summary>An http:// or https:// address, or a file; null means the game's bundled document.</summary>
    public string? RemoteConfigSource { get; init; }

    /// <summary>Longest wait for the remote configuration server.</summary>
    public TimeSpan RemoteConfigTimeout { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>Folder for consent, analytics and crash reports; null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>False: the ad network starts but fills no request.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Share of ad requests that get an ad, 0..1.</summary>
    public double AdFillRate { get; init; } = 0.92;

    /// <summary>Typical seconds (real time) an ad load takes; each load varies around it.</summary>
    public double AdLoadLatency { get; init; } = 0.6;

    /// <summary>What the game ships: no full-screen ad within 60 s of the last one closing.</summary>
    public const double ShippedAdFrequencyCap = 60;

    /// <summary>What the game ships: no full-screen ad in the first 30 s after start-up.</summary>
    public const double ShippedAdStartupQuiet = 30;

    /// <summary>
    /// Seconds after a full-screen ad closes during which the network refuses to show another
    /// interstitial or app-open ad, as a no-fill (0: no cap). Rewarded formats, which the player
    /// asks for, are never refused. The default is no cap, so an engine built in a test or a
    /// benchmark serves every request; the launcher sets the shipped figures.
    /// </summary>
    public double AdFrequencyCap { get; init; }

    /// <summary>Seconds after start-up during which the same formats are refused (0: none).</summary>
    public double AdStartupQuiet { get; init; }

    /// <summary>The internet counts as not reachable: remote fetches and ad loads fail.</summary>
    public bool Offline { get; init; }

    public ConsentMode Consent { get; init; } = ConsentMode.Auto;

    /// <summary>Hook the process's unhandled-exception events (real runs only, never in-process tests).</summary>
    public bool CatchProcessCrashes { get; init; }
}
