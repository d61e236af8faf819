/*
 * Names a fetch's state; Pending also covers the time before any fetch.
 */
namespace Busway.Platform.Services.RemoteConfig;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
