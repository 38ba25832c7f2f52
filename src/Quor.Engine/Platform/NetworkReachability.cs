/*
 * Names three exclusive network states, with NotReachable as the zero default.
 */
namespace Quor.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
