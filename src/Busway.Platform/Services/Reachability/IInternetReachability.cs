using Busway.Platform.Device;

namespace Busway.Platform.Services.Reachability;

/// <summary>Whether the internet can be reached now, as the outside services see it.</summary>
public interface IInternetReachability
{
    NetworkReachability Reachability { get; }
}
