namespace Busway.Platform.Services.Dependencies;

/// <summary>
/// What the outside services need before they can be used: a check that runs off the main thread,
/// and the services' default application instance, made on first request.
/// </summary>
public interface IServiceDependencies
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The services' shared application instance (made the first time it is asked for).</summary>
    ServicesApp DefaultInstance { get; }
}

/// <summary>The services' application instance: which package and version they speak for.</summary>
public sealed record ServicesApp(string PackageId, string Version, DateTimeOffset CreatedAt);
