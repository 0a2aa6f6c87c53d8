namespace Quorvel.Engine;

public enum NetworkReachability
{
    NotReachable = 0,
    /// <summary>A metered mobile network.</summary>
    ReachableViaCarrierDataNetwork = 1,
    /// <summary>Wi-Fi or cable.</summary>
    ReachableViaLocalAreaNetwork = 2,
}
