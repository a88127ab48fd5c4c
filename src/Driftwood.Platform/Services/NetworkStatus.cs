using System.Net.NetworkInformation;

namespace Driftwood.Platform;

/// <summary>How the internet can be reached, as the operating system reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The internet reachability check; the default asks the machine's network interfaces.</summary>
public class NetworkStatus
{
    public static NetworkStatus For(GameRuntime rt) => rt.Services.GetOrAdd(() => new NetworkStatus());

    /// <summary>A desktop has no carrier network: any interface that is up and not loopback counts as a local network.</summary>
    public virtual NetworkReachability Reachability
    {
        get
        {
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
                foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                    if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                return NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }
}
