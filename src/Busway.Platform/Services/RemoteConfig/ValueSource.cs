namespace Busway.Platform.Services.RemoteConfig;

public enum ValueSource
{
    /// <summary>Neither fetched nor given a default: false, 0.0 or "".</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}
