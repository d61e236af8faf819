namespace Busway.Platform.Services.RemoteConfig;

/// <summary>
/// A remote configuration service: in-app defaults, a fetch of the server's values, an activation
/// that makes the fetched values the ones handed out, and values by key. Tasks finish off the main
/// thread; callers continue on it with <see cref="MainThreadTasks"/>.
/// </summary>
public interface IRemoteConfigService
{
    ConfigFetchInfo Info { get; }

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches unless values fetched within <paramref name="cacheExpiration"/> are at hand (zero: always ask).</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values active; true when there were fetched values to activate.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active fetched value, else the in-app default, else the static value.</summary>
    ConfigValue GetValue(string key);
}
