/*
 * Runs the remote configuration service against a loopback HTTP server and files in a temporary
 * folder, and checks which value a key yields and what the log says when a fetch fails. The
 * constructor registers the server's routes, Service builds a service for one address or path, and
 * Fetch takes it through defaults, fetch and activation in that order. Tests then read the fetch
 * status, the values and the shared log. xUnit makes a new instance per test case, so the server,
 * log and folder are not shared between cases.
 */
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Reachability;
using Busway.Platform.Services.RemoteConfig;

namespace Busway.Platform.Tests.Services;

/// <summary>The remote configuration service against a real loopback server and real files.</summary>
public sealed class RemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// Limit on a single wait for a service task, so that a stuck task ends in a failed test
    /// instead of a hung run. It lies well above the 0.5 s and 2.5 s fetch time-outs used by most
    /// cases.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly LoopbackServer _server = new();
    private readonly Log _log = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-remote-").FullName;

    public RemoteConfigServiceTests()
    {
        // A path without a route is used as well: the "missing" case relies on the server
        // answering 404 for it. The two huge streams are 2 GiB each and differ only in whether the
        // length is announced, because the client can refuse the first from its header but has to
        // count bytes for the second.
        _server
            .Route("values", 200, """{ "topbaner_MainMEnu": false, "versionToStopAds": 1.5, "ShowEvents": "true" }""")
            .Route("none", 200, "{}")
            .Route("broken", 500, "oops")
            .Route("not-json", 200, "<html>maintenance</html>")
            .Route("array", 200, "[1, 2]")
            .Route("slow", 200, "{}", delaySeconds: 3)
            .Redirect("moved", "/values")
            .Redirect("to-file", "file:///etc/passwd")
            .Redirect("loop", "/loop", status: 307)
            .Stream("huge-declared", 2L * 1024 * 1024 * 1024, declareLength: true)
            .Stream("huge-chunked", 2L * 1024 * 1024 * 1024, declareLength: false);
        // hop0 → hop1 → … → values: exactly the most redirects followed; one more in front is too many.
        for (var i = 0; i < LocalRemoteConfigService.MaxRedirects - 1; i++)
        {
            // The status alternates between 301 and 302, so both are exercised in one chain. With
            // a limit of 5, hop0 to hop3 are made here and hop4 below leads to the values, which
            // makes five redirects in total.
            _server.Redirect($"hop{i}", $"/hop{i + 1}", status: 301 + (i % 2));
        }

        _server.Redirect($"hop{LocalRemoteConfigService.MaxRedirects - 1}", "/values", status: 308);
        // Entering one step earlier costs a sixth redirect, the smallest number that must be
        // refused.
        _server.Redirect("hops-too-many", "/hop0");
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // The fetch's time-out is roomy so a busy machine does not fail a fetch that should succeed;
    // the slow server's case sets its own short one.
    private LocalRemoteConfigService Service(string source, bool offline = false, double timeout = 2.5)
    {
        // The device services write to the same log as the service under test, so the tests that
        // expect a single error line count theirs too.
        var reach = new DeviceInternetReachability(new HeadlessDeviceServices(_log, "1.0", "test")) { ForceOffline = offline };
        // URLs and file paths both go through the same parser, so the tests choose the kind of
        // source by the text alone.
        return new LocalRemoteConfigService(RemoteConfigSource.Parse(source), TimeSpan.FromSeconds(timeout), reach, _log);
    }

    private static void Fetch(LocalRemoteConfigService service)
    {
        // The defaults differ from what the server sends (true against false, 1.0 against 1.5), so
        // a value read later shows which side it came from.
        service.SetDefaultsAsync(new Dictionary<string, object> { ["topbaner_MainMEnu"] = true, ["versionToStopAds"] = 1.0 }).Wait(Bound);
        // Wait returns false on a time-out but throws if the task faulted. A failed fetch must
        // therefore complete normally and report itself through LastFetchStatus, or the failure
        // tests would stop here.
        Assert.True(service.FetchAsync(TimeSpan.Zero).Wait(Bound), "the fetch did not finish");
        // Activation also runs after a failed fetch; the failure tests depend on it leaving the
        // defaults in place.
        service.ActivateAsync().Wait(Bound);
    }

    [Fact]
    public void Fetched_values_win_over_defaults_and_the_request_asks_past_every_cache()
    {
        using var service = Service(_server.Url("values"));
        // Read before Fetch, because the status leaves Pending once a fetch has finished.
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        Fetch(service);

        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.False(service.GetValue("topbaner_MainMEnu").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, service.GetValue("topbaner_MainMEnu").Source);
        Assert.Equal(1.5, service.GetValue("versionToStopAds").DoubleValue);
        // The server sends this one as the text "true" and not as a JSON boolean, so the
        // conversion from text is checked here.
        Assert.True(service.GetValue("ShowEvents").BooleanValue);
        // A key with neither a remote value nor a default gives a null value marked StaticValue,
        // which converts to false and 0.0 instead of throwing.
        Assert.Equal(new ConfigValue(null, ValueSource.StaticValue), service.GetValue("unknown"));
        Assert.False(service.GetValue("unknown").BooleanValue);
        Assert.Equal(0.0, service.GetValue("unknown").DoubleValue);
        // The server queues the headers of the requests it gets, so the first entry belongs to the
        // fetch made above.
        Assert.True(_server.RequestHeaders.TryDequeue(out var headers));
        Assert.Contains("no-cache", headers!["Cache-Control"], StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_with_none_of_the_keys_leaves_the_defaults()
    {
        using var service = Service(_server.Url("none"));
        Fetch(service);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.True(service.GetValue("topbaner_MainMEnu").BooleanValue);
        // The source matters as much as the value: an empty object is a successful fetch, yet the
        // key must still be reported as a default.
        Assert.Equal(ValueSource.DefaultValue, service.GetValue("topbaner_MainMEnu").Source);
        Assert.Equal(1.0, service.GetValue("versionToStopAds").DoubleValue);
    }

    [Theory]
    [InlineData("broken", "the server answered 500")]
    [InlineData("not-json", "the document is not valid JSON at line 1, position 1")]
    [InlineData("array", "not an object of key")]
    [InlineData("slow", "no answer within 0.5 s")]
    [InlineData("missing", "the server answered 404")]
    [InlineData("to-file", "the server redirected to file:///etc/passwd, which is not an http:// or https:// address")]
    [InlineData("loop", "the server redirected more than 5 times")]
    [InlineData("hops-too-many", "the server redirected more than 5 times")]
    [InlineData("huge-declared", "the answer is too large (2147483648 bytes, more than 1 MiB)")]
    [InlineData("huge-chunked", "the answer is too large (more than 1 MiB)")]
    public void A_failing_server_makes_the_fetch_a_failure_with_one_error_naming_it(string path, string reason)
    {
        // The query string is added to see that it stays out of the log. Only the slow route gets
        // the 0.5 s limit, which its 3 s delay is sure to exceed.
        using var service = Service(_server.Url(path) + "?key=secret-token", timeout: path == "slow" ? 0.5 : 2.5);
        Fetch(service);

        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.True(service.GetValue("topbaner_MainMEnu").BooleanValue);
        // Only error lines are counted, so lines of other levels would not disturb this check.
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(reason, error.Text, StringComparison.Ordinal);
        // The line names the address first asked for, even when the failure came after redirects,
        // as with "loop" and "hops-too-many".
        Assert.Contains($"127.0.0.1:{_server.Port}/{path}", error.Text, StringComparison.Ordinal);
        // What an address carries past its path never reaches the log.
        Assert.DoesNotContain("secret-token", error.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("hop0")]
    public void Redirects_are_followed_to_http_up_to_five_times(string path)
    {
        // Six round trips to the local server: on a loaded machine (the whole suite running)
        // they can take longer than the usual 2.5 s, and how fast they are is not what this checks.
        using var service = Service(_server.Url(path), timeout: 20);
        Fetch(service);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        // Only the values route holds 1.5 while the default is 1.0, so this shows that the chain
        // was followed to its end.
        Assert.Equal(1.5, service.GetValue("versionToStopAds").DoubleValue);
    }

    [Fact]
    public void A_huge_answer_is_cut_after_a_little_over_a_mebibyte()
    {
        // The stream announces no length, so the limit can only take effect while the body is
        // being read. The status alone would not tell that from a time-out, which is why the bytes
        // sent are checked as well.
        using var service = Service(_server.Url("huge-chunked"), timeout: 10);
        Fetch(service);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);

        // Whatever the server had in flight when the client hung up, it is nowhere near the 2 GiB.
        Assert.InRange(_server.StreamedBytes, LocalRemoteConfigService.MaxBytes, 64L * 1024 * 1024);
    }

    [Fact]
    public void Offline_fails_without_asking_the_server()
    {
        // The same route succeeds when online, so the offline flag is the only cause of the
        // failure.
        using var service = Service(_server.Url("values"), offline: true);
        Fetch(service);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        // An empty queue shows that reachability is looked at before a request is sent.
        Assert.Empty(_server.RequestHeaders);
    }

    [Fact]
    public void A_file_is_read_as_the_server_would_be_and_a_missing_one_fails()
    {
        var path = Path.Combine(_dir, "remote.json");
        File.WriteAllText(path, """{ "versionToStopAds": 2.25 }""");
        using var good = Service(path);
        Fetch(good);
        Assert.Equal(2.25, good.GetValue("versionToStopAds").DoubleValue);

        // Both services write to the same log, so the single error expected below also proves that
        // reading the good file logged none.
        using var missing = Service(Path.Combine(_dir, "gone.json"));
        Fetch(missing);
        Assert.Equal(LastFetchStatus.Failure, missing.Info.LastFetchStatus);
        Assert.Contains("the file does not exist", Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Text, StringComparison.Ordinal);
    }

    /// <summary>What stands where the configuration file should be, and the reason the one line gives.</summary>
    [Theory]
    [InlineData("folder", "the file is a folder, not a file")]
    [InlineData("fifo", "the file is a named pipe, not a file")]
    [InlineData("/dev/zero", "the file is a character device, not a file")]
    [InlineData("big", "the file is too large (more than 1 MiB)")]
    public async Task A_file_that_is_not_a_small_regular_file_fails_at_once_with_one_line(string what, string reason)
    {
        var path = Path.Combine(_dir, "remote.json");
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // Opening a pipe for reading normally blocks until someone opens it for writing,
                // and nobody does here. The service has to recognise the pipe before it tries to
                // read.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "big":
                // The text around the x's adds 9 characters, so the file is 9 bytes over the
                // limit. It is valid JSON, which leaves its size as the only reason to refuse it.
                File.WriteAllText(path, "{\"a\": \"" + new string('x', LocalRemoteConfigService.MaxBytes) + "\"}");
                break;
            default:
                // The device is used where it stands. Reading /dev/zero never reaches an end, so a
                // reader waiting for one would hang.
                path = what;
                break;
        }

        using var service = Service(path);
        // Fetch blocks its thread, so it runs on the pool and can be raced against a delay.
        var fetch = Task.Run(() => Fetch(service), TestContext.Current.CancellationToken);
        Assert.True(await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken)) == fetch, "the fetch hung");
        // WhenAny does not rethrow, so this await is what brings out a failed assertion from
        // inside Fetch.
        await fetch;

        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        // The whole line is compared, so a change in its wording breaks this test where the others
        // look only for a fragment.
        Assert.Equal($"remote config: fetch from {Path.GetFullPath(path)} failed: {reason}", error.Text);
    }

    /// <summary>
    /// The cases are a scheme other than http or https, an address without a host, and blank text.
    /// Parse reports them through Error instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/config.json")]
    [InlineData("http://")]
    [InlineData("  ")]
    public void A_source_that_is_no_address_or_file_is_refused(string text) =>
        Assert.NotNull(RemoteConfigSource.Parse(text).Error);

    [Fact]
    public async Task Activation_makes_the_fetch_active_only_once()
    {
        using var service = Service(_server.Url("values"));
        // With no defaults set, a key that is not yet active can only read as StaticValue, which
        // the check before activation needs.
        await service.SetDefaultsAsync(new Dictionary<string, object>()).WaitAsync(Bound, TestContext.Current.CancellationToken);
        // Nothing has been fetched yet, so there is nothing to activate and the result is false.
        Assert.False(await service.ActivateAsync().WaitAsync(Bound, TestContext.Current.CancellationToken));
        await service.FetchAsync(TimeSpan.Zero).WaitAsync(Bound, TestContext.Current.CancellationToken);
        Assert.True(service.GetValue("topbaner_MainMEnu").Source == ValueSource.StaticValue, "values are handed out only once activated");
        Assert.True(await service.ActivateAsync().WaitAsync(Bound, TestContext.Current.CancellationToken));
        // The fetched values were taken by the call before, so a repeat without a new fetch gives
        // false.
        Assert.False(await service.ActivateAsync().WaitAsync(Bound, TestContext.Current.CancellationToken));
    }
}
