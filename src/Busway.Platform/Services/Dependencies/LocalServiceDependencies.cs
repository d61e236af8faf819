
namespace Busway.Platform.Services.Dependencies;

/// <summary>
/// Checks on a worker thread what the local services really need: the data folder takes files
/// (consent, events, crash reports). A missing data folder is made, which is the "fix" part. The
/// remote configuration source is not a dependency: a source that cannot be read makes the fetch
/// fail, and that failure's one line says what and why (as a dependency it was said twice, once
/// by each service that checks, and cost the crash reports their switch).
/// </summary>
public sealed class LocalServiceDependencies(string? dataDirectory, string packageId, string version) : IServiceDependencies
{
    private readonly object _gate = new();
    private ServicesApp? _app;

    /// <summary>When set, every check reports this as missing (tests and the failure path).</summary>
    public string? ForceMissing { get; set; }

    public ServicesApp DefaultInstance
    {
        get
        {
            // Asked for from the check's worker continuation, so it is made under a lock.
            lock (_gate)
            {
                return _app ??= new ServicesApp(packageId, version, DateTimeOffset.UtcNow);
            }
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    private DependencyStatus Check()
    {
        if (ForceMissing is { } forced)
        {
            return DependencyStatus.Missing(forced);
        }

        if (dataDirectory is null)
        {
            return DependencyStatus.Available;
        }

        try
        {
            Directory.CreateDirectory(dataDirectory);
            var probe = Path.Combine(dataDirectory, $".services-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.Missing($"the data folder {dataDirectory} does not take files: {e.Message}");
        }
    }
}
