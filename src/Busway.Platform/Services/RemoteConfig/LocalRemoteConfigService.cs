using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Reachability;
using Busway.Platform.Storage;

namespace Busway.Platform.Services.RemoteConfig;

/// <summary>
/// Remote configuration read from a JSON object of key → value: over http/https with a timeout and
/// no caching, or from a file, read the same way. A status other than 2xx, a body that is not a JSON
/// object, a time-out or no internet make the fetch a Failure, with one error line naming the
/// source and the reason; the values fetched before (if any) stay. At most <see cref="MaxBytes"/>
/// are read, from a regular file only, and a redirect is followed only to another http(s)
/// address and at most <see cref="MaxRedirects"/> times: a configuration is a few hundred bytes,
/// and a server or a path that answers without end must not take the game's memory.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>The most a configuration document may hold.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The most redirects followed for one fetch.</summary>
    public const int MaxRedirects = 5;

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
            // Redirects are followed here, not by the handler, so each one is checked and a refusal says why.
            // The time-out covers the whole fetch, body and redirects included (see FetchNowAsync).
            _http = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
            {
                Timeout = Timeout.InfiniteTimeSpan,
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
                using var time = new CancellationTokenSource(_timeout);
                var body = _source.IsHttp ? await GetAsync(time.Token).ConfigureAwait(false) : ReadFile(_source.File!);
                values = Parse(body, out failure);
            }
        }
        catch (Refused e)
        {
            failure = e.Message;
        }
        catch (OperationCanceledException)
        {
            failure = $"no answer within {_timeout.TotalSeconds:0.#} s";
        }
        catch (HttpRequestException e)
        {
            failure = e.StatusCode is { } code ? $"the server answered {(int)code} {code}" : $"the request failed: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"the answer could not be read: {e.Message}";
        }

        lock (_gate)
        {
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

    private static byte[] ReadFile(string path)
    {
        var read = RegularFile.Read(path, MaxBytes);
        return read.Bytes ?? throw new Refused($"the file {read.Problem("a file", MaxBytes)}");
    }

    private async Task<byte[]> GetAsync(CancellationToken token)
    {
        var address = _source.Address!;
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Cache expiry zero: every start asks the server itself, never a cache on the way.
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await _http!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
                or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect)
            {
                address = NextAddress(address, response, redirects);
                continue;
            }

            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength is > MaxBytes)
            {
                throw new Refused($"the answer is too large ({response.Content.Headers.ContentLength} bytes, more than {RegularFile.Size(MaxBytes)})");
            }

            var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var buffer = new MemoryStream();
                var chunk = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, read);
                    if (buffer.Length > MaxBytes)
                    {
                        throw new Refused($"the answer is too large (more than {RegularFile.Size(MaxBytes)})");
                    }
                }

                return buffer.ToArray();
            }
        }
    }

    /// <summary>Where a redirect points, when it may be followed; otherwise the refusal says why.</summary>
    private static Uri NextAddress(Uri from, HttpResponseMessage response, int redirectsSoFar)
    {
        var code = $"{(int)response.StatusCode} {response.StatusCode}";
        if (redirectsSoFar >= MaxRedirects)
        {
            throw new Refused($"the server redirected more than {MaxRedirects} times (the last answer was {code})");
        }

        if (response.Headers.Location is not { } location)
        {
            throw new Refused($"the server answered {code} without saying where to");
        }

        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
        {
            throw new Refused($"the server redirected to {RemoteConfigSource.Redact(next)}, which is not an http:// or https:// address; it is not followed");
        }

        return next;
    }

    private static Dictionary<string, object?>? Parse(byte[] body, out string? failure)
    {
        try
        {
            // An editor's byte-order mark is not part of the document.
            var json = body.AsMemory(body.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0);
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                failure = $"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of key → value";
                return null;
            }

            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = ConfigValue.FromJson(p.Value);
            }

            failure = null;
            return values;
        }
        catch (JsonException e)
        {
            failure = $"the document is {JsonText.Describe(e)}";
            return null;
        }
    }

    /// <summary>A fetch refused on purpose (too large, a redirect not followed, not a regular file); the message says why.</summary>
    private sealed class Refused(string message) : Exception(message);
}
