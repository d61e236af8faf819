/*
 * Moves a configuration document through two stages on top of the in-app defaults. FetchAsync
 * loads and parses the source on a pool thread and parks the result in _fetched; ActivateAsync
 * promotes it to _active, which GetValue reads before _defaults. Fetched values therefore stay
 * invisible until activation. _gate guards the dictionaries, the status and the success time,
 * while the slow request or file read runs outside it. Failures that FetchNowAsync recognises end
 * in Info and the log, not in an exception, so a caller that awaits the fetch must check Info.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Reachability;

namespace Busway.Platform.Services.RemoteConfig;

/// <summary>
/// Remote configuration read from a JSON object of key → value: over http/https with a timeout and
/// no caching, or from a file, read the same way. A status other than 2xx, a body that is not a JSON
/// object, a time-out or no internet make the fetch a Failure, with one error line naming the
/// source and the reason; the values fetched before (if any) stay.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService, IDisposable
{
    private readonly RemoteConfigSource _source;
    private readonly TimeSpan _timeout;
    private readonly IInternetReachability _reachability;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly HttpClient? _http;
    private Dictionary<string, object?> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means nothing awaits activation. An empty dictionary is different: a fetched {} still
    /// activates and replaces the earlier values.
    /// </summary>
    private Dictionary<string, object?>? _fetched;
    private Dictionary<string, object?> _active = new(StringComparer.Ordinal);
    private ConfigFetchInfo _info = new(LastFetchStatus.Pending, DateTime.UnixEpoch);
    /// <summary>
    /// Moves on success only, whereas Info.FetchTime moves on failure too. After a success at 12:00
    /// and a failure at 12:05, the cache check still measures from 12:00.
    /// </summary>
    private DateTime _lastSuccess = DateTime.MinValue;
    private int _fetchCount;

    public LocalRemoteConfigService(RemoteConfigSource source, TimeSpan timeout, IInternetReachability reachability, Log log)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _timeout = timeout;
        _reachability = reachability ?? throw new ArgumentNullException(nameof(reachability));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (source.IsHttp)
        {
            _http = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
            {
                Timeout = timeout,
            };
        }
    }

    /// <summary>When set, the next fetch fails with this reason (tests).</summary>
    public string? FailNextFetch { get; set; }

    /// <summary>Fetches made so far (each one a real request or file read).</summary>
    public int FetchCount => Volatile.Read(ref _fetchCount);

    public RemoteConfigSource Source => _source;

    public ConfigFetchInfo Info
    {
        get
        {
            lock (_gate)
            {
                return _info;
            }
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        // Copied before the task starts, so later changes to the caller's dictionary have no
        // effect; the finished copy then replaces the earlier defaults as a whole.
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            copy[key] = ConfigValue.FromDefault(value);
        }

        return Task.Run(() =>
        {
            lock (_gate)
            {
                _defaults = copy;
            }
        });
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            // Only values not yet activated count as cached, because activation empties _fetched.
            // With an expiry of 10 minutes, values fetched 6 minutes ago and still waiting
            // complete the call at once; FetchTime stays as it was.
            if (cacheExpiration > TimeSpan.Zero && _fetched is not null && DateTime.UtcNow - _lastSuccess < cacheExpiration)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success };
                return Task.CompletedTask;
            }

            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        return Task.Run(FetchNowAsync);
    }

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            if (_fetched is null)
            {
                return false;
            }

            // Replaces the whole set, so a key absent from the new document falls back to its
            // default. Clearing _fetched makes a second call return false until another fetch
            // succeeds.
            _active = _fetched;
            _fetched = null;
            return true;
        }
    });

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            // A key present with JSON null counts as found: it gives a RemoteValue that reads as
            // false, 0.0 or empty text, and the default is not consulted.
            if (_active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(remote, ValueSource.RemoteValue);
            }

            if (_defaults.TryGetValue(key, out var fallback))
            {
                return new ConfigValue(fallback, ValueSource.DefaultValue);
            }

            return new ConfigValue(null, ValueSource.StaticValue);
        }
    }

    public void Dispose() => _http?.Dispose();

    private async Task FetchNowAsync()
    {
        Interlocked.Increment(ref _fetchCount);
        Dictionary<string, object?>? values = null;
        string? failure;
        try
        {
            // The forced reason works once. The checks below run only while no reason is set, so
            // the first one found is reported and nothing is requested or read.
            failure = FailNextFetch;
            FailNextFetch = null;
            if (failure is null && _source.Problem() is { } problem)
            {
                failure = problem;
            }

            // A file stands in for the server, so it too is out of reach offline.
            if (failure is null && _reachability.Reachability == NetworkReachability.NotReachable)
            {
                failure = "the internet is not reachable";
            }

            if (failure is null)
            {
                var body = _source.IsHttp ? await GetAsync().ConfigureAwait(false) : await File.ReadAllTextAsync(_source.File!).ConfigureAwait(false);
                values = Parse(body, out failure);
            }
        }
        catch (TaskCanceledException)
        {
            // HttpClient signals its own timeout as a cancellation, which is why this is reported
            // as a missing answer.
            failure = $"no answer within {_timeout.TotalSeconds:0.#} s";
        }
        catch (HttpRequestException e)
        {
            // StatusCode is set when the server answered, for example 404 NotFound, and null when
            // the request failed before any answer, as with a refused connection.
            failure = e.StatusCode is { } code ? $"the server answered {(int)code} {code}" : $"the request failed: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"the file could not be read: {e.Message}";
        }

        lock (_gate)
        {
            // Values, success time and status change under one lock, so a reader that sees Success
            // can activate the values belonging to it.
            var now = DateTime.UtcNow;
            if (failure is null)
            {
                _fetched = values;
                _lastSuccess = now;
                _info = new ConfigFetchInfo(LastFetchStatus.Success, now);
            }
            else
            {
                _info = new ConfigFetchInfo(LastFetchStatus.Failure, now);
            }
        }

        if (failure is null)
        {
            _log.Info($"remote config: fetched {values!.Count} values from {_source}");
        }
        else
        {
            _log.Error($"remote config: fetch from {_source} failed: {failure}");
        }
    }

    private async Task<string> GetAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _source.Address);
        // Cache expiry zero: every start asks the server itself, never a cache on the way.
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        // ResponseContentRead buffers the whole body before SendAsync completes, so the client's
        // timeout covers the body as well as the headers.
        using var response = await _http!.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    private static Dictionary<string, object?>? Parse(string body, out string? failure)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                failure = $"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of key → value";
                return null;
            }

            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The indexer lets the last duplicate win: {"a":1,"a":2} keeps 2. FromJson yields
                // plain values, which outlive the disposed document.
                values[p.Name] = ConfigValue.FromJson(p.Value);
            }

            failure = null;
            return values;
        }
        catch (JsonException e)
        {
            failure = $"the document is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message.Split('.')[0]}";
            return null;
        }
    }
}
