namespace Busway.Platform.Services.RemoteConfig;

/// <summary>The outcome of the latest fetch and when it finished (the epoch before any).</summary>
public readonly record struct ConfigFetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);
