namespace Busway.Platform.Services.Ads;

/// <summary>
/// What an ads network tells about itself for the state dump and the tests: whether it is up, the
/// ad on the screen now, its counters and its frequency cap.
/// </summary>
public interface IAdNetworkStats
{
    bool IsInitialized { get; }

    /// <summary>The full-screen ad on the screen now, if any.</summary>
    FullScreenAd? Showing { get; }

    /// <summary>Seconds left on the showing ad's countdown (0 once it can be closed).</summary>
    double ShowingSecondsLeft { get; }

    int Requests { get; }

    int Impressions { get; }

    /// <summary>Seconds after a full-screen ad closes in which no interstitial or app-open ad shows (0: no cap).</summary>
    double FrequencyCap { get; }

    /// <summary>Seconds after start-up in which no interstitial or app-open ad shows (0: none).</summary>
    double StartupQuiet { get; }

    /// <summary>Show requests the cap refused in this run.</summary>
    int CapRefusals { get; }

    /// <summary>Why the cap holds a full-screen ad of <paramref name="format"/> back now, or null when it may show.</summary>
    string? HeldBackBy(AdFormat format);
}
