/*
 * Grades connectivity; NotReachable comes first, so it is the default value.
 */
namespace Busway.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
